namespace Concentric.Engine;

/// <summary>A scene of the build, built by code into the new scene.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
