using System.Collections;

namespace Concentric.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order: <see cref="Awake"/> (on add, or on first
/// activation), <see cref="OnEnable"/>, <see cref="Start"/> (before the first update), <see cref="Update"/>
/// every frame, <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public string Name => SceneObject.Name;

    public EngineRuntime Runtime => SceneObject.Runtime;

    /// <summary>Position in the runtime's creation order; updates run in this order.</summary>
    public long CreationIndex { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_sceneObject != null)
            {
                Runtime.OnComponentEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    // ---- lifecycle hooks ----

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // The runtime calls the hooks through these, so that overrides stay protected in every assembly.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    // ---- stepwise tasks ----

    /// <summary>Starts an iterator as a stepwise task; it runs at once up to its first yield.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => Runtime.Tasks.Stop(handle);

    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    // ---- timed self-calls (game time) ----

    public void Invoke(Action method, float delaySeconds) => Runtime.Timers.Schedule(this, method, delaySeconds, -1f);

    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) =>
        Runtime.Timers.Schedule(this, method, delaySeconds, repeatSeconds);

    public void CancelInvoke(Action method) => Runtime.Timers.Cancel(this, method);

    public void CancelInvoke() => Runtime.Timers.CancelAll(this);

    public bool IsInvoking(Action method) => Runtime.Timers.IsScheduled(this, method);

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>True for none and for a destroyed component or scene object.</summary>
    public static bool IsGone(object? target) => target switch
    {
        null => true,
        Component component => component.IsDestroyed,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        _ => false,
    };

    public override string ToString() => $"{(_sceneObject?.Name ?? "?")} ({GetType().Name})";
}
