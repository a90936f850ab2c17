namespace Concentric.Engine;

/// <summary>Scenes by build index, loaded synchronously or asynchronously.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, SceneDefinition> _definitions = new();
    private readonly List<(int Index, AsyncOperation Operation)> _pending = new();
    private readonly EngineRuntime _runtime;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        Survivors = new Scene(-1, "DontDestroyOnLoad") { IsBuilt = true };
        ActiveScene = new Scene(-1, "Untitled") { IsBuilt = true };
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the trees that survive scene loads.</summary>
    public Scene Survivors { get; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>True while an asynchronous load waits for the start of the next frame.</summary>
    public bool IsLoadPending => _pending.Count > 0;

    public void Register(SceneDefinition definition) => _definitions[definition.BuildIndex] = definition;

    public bool IsRegistered(int buildIndex) => _definitions.ContainsKey(buildIndex);

    /// <summary>Opens a scene as the platform would before start-up code runs; it is built by <see cref="BuildActiveIfPending"/>.</summary>
    public void OpenInitial(int buildIndex)
    {
        var definition = Definition(buildIndex);
        var previous = ActiveScene;
        ActiveScene = new Scene(buildIndex, definition.Name);
        foreach (var root in previous.Roots.ToList())
        {
            root.MoveToScene(ActiveScene);
        }
    }

    public void BuildActiveIfPending()
    {
        if (!ActiveScene.IsBuilt)
        {
            Build(ActiveScene);
        }
    }

    /// <summary>Replaces the active scene at once: its objects are destroyed, the new one is built.</summary>
    public void LoadScene(int buildIndex)
    {
        var definition = Definition(buildIndex);
        var old = ActiveScene;
        foreach (var root in old.Roots.ToList())
        {
            _runtime.DestroyImmediate(root);
        }

        ActiveScene = new Scene(buildIndex, definition.Name);
        Build(ActiveScene);
    }

    /// <summary>Starts a load that happens at the start of the next frame.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        Definition(buildIndex);
        var operation = new AsyncOperation();
        _pending.Add((buildIndex, operation));
        return operation;
    }

    internal void ProcessPendingLoads()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        var loads = _pending.ToArray();
        _pending.Clear();
        foreach (var (index, operation) in loads)
        {
            LoadScene(index);
            operation.Complete();
        }
    }

    /// <summary>The first active object with this name in the survivors' or the active scene, depth first.</summary>
    public SceneObject? FindActive(string name) => FindIn(Survivors, name) ?? FindIn(ActiveScene, name);

    private static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindActive(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject node, string name)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            var found = FindActive(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private SceneDefinition Definition(int buildIndex) =>
        _definitions.TryGetValue(buildIndex, out var definition)
            ? definition
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} is registered.");

    private void Build(Scene scene)
    {
        _runtime.BeginConstruction();
        try
        {
            Definition(scene.BuildIndex).Build(scene);
        }
        finally
        {
            scene.IsBuilt = true;
            _runtime.EndConstruction();
        }

        SceneLoaded?.Invoke(scene);
    }
}
