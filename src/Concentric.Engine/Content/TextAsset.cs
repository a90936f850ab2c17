namespace Concentric.Engine;

/// <summary>A text resource of the content.</summary>
public sealed record TextAsset(string Name, string Text);
