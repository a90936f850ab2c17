namespace Concentric.Engine;

/// <summary>
/// A named factory that builds a fresh scene-object tree. Components of the new tree get their creation
/// step after the whole tree is built, so the factory can set their fields first.
/// </summary>
public sealed class Template(string name, Func<SceneObject> factory)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        runtime.BeginConstruction();
        SceneObject instance;
        try
        {
            instance = factory();
            if (parent != null)
            {
                instance.SetParent(parent);
            }
        }
        finally
        {
            runtime.EndConstruction();
        }

        return instance;
    }

    public override string ToString() => Name;
}
