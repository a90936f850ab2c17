namespace Concentric.Engine;

/// <summary>A loaded scene: its build index and its root objects in creation order.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>-1 for the survivors' scene and for the scene before any was opened.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>True once the scene's content was built.</summary>
    public bool IsBuilt { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    internal List<SceneObject> RootList { get; } = new();

    internal void AddRoot(SceneObject sceneObject) => RootList.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject) => RootList.Remove(sceneObject);

    public override string ToString() => $"{Name} ({BuildIndex})";
}
