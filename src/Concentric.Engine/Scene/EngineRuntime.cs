/*
 * Drives the engine frame by frame and carries components through their lifecycle. The host calls
 * Step for each frame, and Step fixes the order in which systems, component hooks, timers, tasks
 * and destruction run. Components enter through AttachComponent, go live through Wake or a later
 * activation, and leave through Retire. The IsAwake, IsLive, IsStarted and IsDestroyed flags on
 * each component are the shared state that decides which hook may run. Hooks can call back into
 * this class, so flags are mostly set before a hook runs and lists are often copied before they
 * are walked.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// The engine: scene graph registry, frame loop, clocks, tasks, timers, scenes, templates, resources,
/// random source, log and platform. One frame: input, starts and updates, timed calls, task resumption,
/// animation, render, end-of-frame waits, deferred destruction.
/// </summary>
public sealed class EngineRuntime
{
    /// <summary>
    /// In creation order. Destroyed components stay listed until CompactComponents runs at the end
    /// of the frame, so indices do not shift under the loops in RunStarts and RunUpdates.
    /// </summary>
    private readonly List<Component?> _components = new();
    private readonly List<IFrameSystem> _systems = new();
    /// <summary>
    /// Scene objects and single components share one queue, so they are destroyed in the order they
    /// were requested.
    /// </summary>
    private readonly List<object> _pendingDestroy = new();
    /// <summary>
    /// Components attached while a tree is under construction; EndConstruction wakes them.
    /// </summary>
    private readonly List<Component> _pendingAwake = new();
    private long _nextObjectId;
    private long _nextComponentIndex;
    private int _constructionDepth;
    /// <summary>
    /// Destroyed components still listed in _components; ComponentCount subtracts them.
    /// </summary>
    private int _destroyedSinceCompact;

    public EngineRuntime(EngineOptions options)
    {
        Current = this;
        Clock = options.Clock;
        Time = new FrameTime();
        // The log gets functions instead of values, so it can read the frame count and time that
        // hold when it calls them.
        Log = new LogHub(() => Time.FrameCount, () => Clock.UtcNow);
        Random = new RandomSource(options.Seed);
        Resources = new ResourceStore(options.ContentRoot);
        Templates = new TemplateLibrary();
        Platform = new PlatformServices(options.DataFolder);
        CanvasSize = options.CanvasSize;
        // These three receive this instance, so they are created after the clock, time, log and
        // resources they can reach through it.
        Tasks = new TaskScheduler(this);
        Timers = new TimerScheduler(this);
        Scenes = new SceneManager(this);

        // The engine's own systems; hosts feed the router and give the scene renderer a renderer.
        AddSystem(new InputRouter());
        AddSystem(new TweenSystem(this));
        AddSystem(new AudioSystem(this));
        AddSystem(new SceneRenderer());
        AddSystem(new PreferenceSaveSystem());
    }

    /// <summary>The engine that runs now: the one created last.</summary>
    public static EngineRuntime? Current { get; private set; }

    public IClock Clock { get; }

    public FrameTime Time { get; }

    public LogHub Log { get; }

    public RandomSource Random { get; }

    public ResourceStore Resources { get; }

    public TemplateLibrary Templates { get; }

    public PlatformServices Platform { get; }

    public SceneManager Scenes { get; }

    /// <summary>The logical canvas: portrait, y grows downward.</summary>
    public Vector2 CanvasSize { get; set; }

    public int TargetFrameRate { get; set; } = -1;

    public bool RunInBackground { get; set; } = true;

    public bool ProfilerEnabled { get; set; }

    public BackgroundLoadingPriority BackgroundLoadingPriority { get; set; } = BackgroundLoadingPriority.Normal;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasShutDown { get; private set; }

    /// <summary>Number of live components; for inspection and benchmarks.</summary>
    public int ComponentCount => _components.Count - _destroyedSinceCompact;

    public int TaskCount => Tasks.Count;

    internal TaskScheduler Tasks { get; }

    internal TimerScheduler Timers { get; }

    /// <summary>Raised for every scene object as it is destroyed, so systems drop what they hold for it.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>
    /// Systems of the same phase run in the order they were added. Do not call this from a system's
    /// RunFrame: RunSystems is walking the list then, and a changed list makes its foreach throw.
    /// </summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>
    /// Returns the first match in the order of adding, or null when there is none.
    /// </summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Ids begin at 1, so 0 is never handed out.
    /// </summary>
    internal long NextObjectId() => ++_nextObjectId;

    // ---- the frame ----

    public void Step(double realDeltaSeconds)
    {
        // Time moves first, so everything in the frame sees the same clocks. Step(2.0) at time
        // scale 1 advances real time by 2 seconds but game time by only a third of a second; a
        // negative or non-finite delta counts as 0.
        Time.Advance(realDeltaSeconds);
        // Pending loads come before RunStarts, so components that are live by then start and
        // update in this same frame.
        Scenes.ProcessPendingLoads();
        RunSystems(FramePhase.Input);
        RunStarts();
        RunUpdates();
        Timers.Fire();
        Tasks.ResumeFrame();
        RunSystems(FramePhase.Animate);
        RunSystems(FramePhase.Render);
        Tasks.ResumeEndOfFrame();
        // Destruction waits until updates, rendering and end-of-frame tasks are over, so an object
        // queued by Destroy stays usable for the rest of the frame. The FrameEnd systems then see
        // the scene without it.
        ProcessDeferredDestroy();
        RunSystems(FramePhase.FrameEnd);
        Tasks.Compact();
        // Must stay outside the component loops, because it shifts the indices they use.
        CompactComponents();
    }

    private void RunSystems(FramePhase phase)
    {
        foreach (var system in _systems)
        {
            if (system.Phase != phase)
            {
                continue;
            }

            // The try sits inside the loop, so a system that throws is logged and the others still
            // run.
            try
            {
                system.RunFrame(this);
            }
            catch (Exception exception)
            {
                // The full name is needed because Log alone means the LogHub property here.
                Concentric.Engine.Log.Exception(exception, $"{system.GetType().Name} failed");
            }
        }
    }

    private void RunStarts()
    {
        // Components created by a Start also start in this frame.
        for (var i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component is { IsLive: true, IsStarted: false, IsDestroyed: false })
            {
                // Set before the call, so a Start that throws is not repeated in the next frame;
                // the component still gets its updates.
                component.IsStarted = true;
                Invoke(component, static c => c.RunStart(), "Start");
            }
        }
    }

    private void RunUpdates()
    {
        // The count is fixed, so components added by an Update are not visited in this pass. The
        // flags are read at each component's turn, so one that an earlier Update disabled or
        // destroyed is skipped at once.
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component is { IsLive: true, IsStarted: true, IsDestroyed: false })
            {
                Invoke(component, static c => c.RunUpdate(), "Update");
            }
        }
    }

    // ---- components ----

    internal Component AttachComponent(SceneObject owner, Component component)
    {
        // DestroyImmediate marks a whole tree as destroyed before it runs any hook, so this check
        // also stops hooks from adding components to a dying tree.
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed '{owner.Name}'.");
        }

        component.Attach(owner);
        component.CreationIndex = ++_nextComponentIndex;
        owner.ComponentList.Add(component);
        _components.Add(component);
        // The component is listed before any hook runs. During construction it waits for
        // EndConstruction; under an active owner it wakes now; under an inactive one it stays
        // asleep until Propagate activates the owner.
        if (_constructionDepth > 0)
        {
            _pendingAwake.Add(component);
        }
        else if (owner.ActiveInHierarchy)
        {
            Wake(component);
        }

        return component;
    }

    /// <summary>While building a tree, creation steps wait until the whole tree exists.</summary>
    internal void BeginConstruction() => _constructionDepth++;

    /// <summary>
    /// Closes one BeginConstruction, and the two must be paired. Only the outermost call wakes
    /// anything: with two levels open, the first call lowers the depth to 1 and returns, the second
    /// reaches 0 and goes on.
    /// </summary>
    internal void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Copied and cleared before the first Awake, because that hook may build another tree and
        // fill the list again.
        var pending = ListPool<Component>.Rent(_pendingAwake);
        _pendingAwake.Clear();
        foreach (var component in pending)
        {
            // An earlier Awake in this loop may have destroyed, woken or deactivated this
            // component. One that is inactive now is no longer pending, so Propagate wakes it on
            // activation.
            if (!component.IsDestroyed && !component.IsAwake && component.SceneObject.ActiveInHierarchy)
            {
                Wake(component);
            }
        }

        ListPool<Component>.Return(pending);
    }

    private void Wake(Component component)
    {
        // Set before the hook, so an activation change made inside Awake cannot wake the component
        // a second time.
        component.IsAwake = true;
        Invoke(component, static c => c.RunAwake(), "Awake");
        // Awake may have changed each of these conditions. If it switches Enabled off and on
        // again, OnComponentEnabledChanged has already made the component live, and the IsLive
        // test prevents a second OnEnable.
        if (component.Enabled && !component.IsDestroyed && !component.IsLive && component.SceneObject.ActiveInHierarchy)
        {
            component.IsLive = true;
            Invoke(component, static c => c.RunOnEnable(), "OnEnable");
        }
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        // Nothing is lost by returning here: the Enabled value is already stored, and Wake or
        // Propagate reads it when the component wakes or its object becomes active.
        if (component.IsDestroyed || !component.IsAwake || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.IsLive)
        {
            component.IsLive = true;
            Invoke(component, static c => c.RunOnEnable(), "OnEnable");
        }
        else if (!component.Enabled && component.IsLive)
        {
            component.IsLive = false;
            Invoke(component, static c => c.RunOnDisable(), "OnDisable");
        }
    }

    /// <summary>
    /// The caller passes the state from before its change. Toggling an object under an inactive
    /// parent gives false both times, so no hook runs.
    /// </summary>
    internal void OnActiveChanged(SceneObject sceneObject, bool wasActiveInHierarchy)
    {
        var isActive = sceneObject.ActiveInHierarchy;
        if (isActive != wasActiveInHierarchy)
        {
            Propagate(sceneObject, isActive);
        }
    }

    /// <summary>Applies a change of active-in-hierarchy to a subtree; children that are inactive themselves saw no change.</summary>
    private void Propagate(SceneObject node, bool active)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // Hooks may add or remove components and children: walk copies.
        var components = ListPool<Component>.Rent(node.ComponentList);
        foreach (var component in components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                if (!component.IsAwake)
                {
                    // A component still pending belongs to a tree under construction; waking it
                    // here would run Awake before that tree is complete.
                    if (!_pendingAwake.Contains(component))
                    {
                        Wake(component);
                    }
                }
                else if (component.Enabled && !component.IsLive)
                {
                    component.IsLive = true;
                    Invoke(component, static c => c.RunOnEnable(), "OnEnable");
                }
            }
            else
            {
                if (component.IsLive)
                {
                    component.IsLive = false;
                    Invoke(component, static c => c.RunOnDisable(), "OnDisable");
                }

                // Deactivation stops the tasks of disabled components too. Switching off Enabled
                // alone leaves tasks running, and neither of the two cancels timers here.
                Tasks.StopAll(component);
            }
        }

        ListPool<Component>.Return(components);
        var children = ListPool<SceneObject>.Rent(node.Children);
        foreach (var child in children)
        {
            if (child.ActiveSelf)
            {
                Propagate(child, active);
            }
        }

        ListPool<SceneObject>.Return(children);
    }

    /// <summary>
    /// The lifecycle hooks go through here. An exception is logged and not passed on, so one
    /// failing component does not end the frame, and flags set before the call keep their new
    /// values.
    /// </summary>
    private static void Invoke(Component component, Action<Component> callback, string what)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            Concentric.Engine.Log.Exception(exception, $"{what} of '{component}' failed");
        }
    }

    // ---- destruction ----

    /// <summary>Destroys the object (and its tree) at the end of the frame.</summary>
    public void Destroy(SceneObject sceneObject)
    {
        // IsPendingDestroy keeps an object from being queued twice.
        if (!sceneObject.IsDestroyed && !sceneObject.IsPendingDestroy)
        {
            sceneObject.IsPendingDestroy = true;
            _pendingDestroy.Add(sceneObject);
        }
    }

    public void Destroy(Component component)
    {
        // A component has no pending flag and may be queued twice; DestroyImmediate ignores it the
        // second time.
        if (!component.IsDestroyed)
        {
            _pendingDestroy.Add(component);
        }
    }

    public void DestroyImmediate(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        var nodes = ListPool<SceneObject>.Rent();
        Collect(sceneObject, nodes);
        // All nodes are marked before the first hook, so hooks see the whole tree as destroyed and
        // Propagate leaves it alone.
        foreach (var node in nodes)
        {
            node.IsDestroyed = true;
        }

        // Every OnDisable in the tree runs before the first OnDestroy.
        foreach (var node in nodes)
        {
            foreach (var component in node.ComponentList)
            {
                if (component.IsLive)
                {
                    component.IsLive = false;
                    Invoke(component, static c => c.RunOnDisable(), "OnDisable");
                }
            }
        }

        // A separate list, so an OnDestroy that removes a component from its owner does not
        // disturb the walk.
        var components = ListPool<Component>.Rent();
        foreach (var node in nodes)
        {
            components.AddRange(node.ComponentList);
        }

        foreach (var component in components)
        {
            Retire(component);
        }

        ListPool<Component>.Return(components);
        // Detached only after the hooks, so the tree keeps its place in the scene while they run.
        sceneObject.DetachForDestroy();
        foreach (var node in nodes)
        {
            ObjectDestroyed?.Invoke(node);
        }

        ListPool<SceneObject>.Return(nodes);
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsLive)
        {
            component.IsLive = false;
            Invoke(component, static c => c.RunOnDisable(), "OnDisable");
        }

        // OnDisable may have destroyed this component already; Retire then returns at once, and
        // the removal below finds nothing to remove.
        Retire(component);
        component.SceneObject.ComponentList.Remove(component);
    }

    private void Retire(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Tasks and timers go first, so OnDestroy runs with none of the earlier ones left. A
        // component that never woke gets no OnDestroy.
        Tasks.StopAll(component);
        Timers.CancelAll(component);
        if (component.IsAwake)
        {
            Invoke(component, static c => c.RunOnDestroy(), "OnDestroy");
        }

        component.IsDestroyed = true;
        _destroyedSinceCompact++;
        _pendingAwake.Remove(component);
    }

    /// <summary>
    /// Lists parents before their children: a root with children A and C, where A holds B, gives
    /// root, A, B, C. Hooks and ObjectDestroyed follow this order.
    /// </summary>
    private static void Collect(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        foreach (var child in node.Children)
        {
            Collect(child, into);
        }
    }

    private void ProcessDeferredDestroy()
    {
        // Destroying can queue more (an OnDestroy that destroys another object): drain until empty.
        while (_pendingDestroy.Count > 0)
        {
            // Copied and cleared first, so requests made by hooks form the next batch. If a parent
            // and its child are both queued, whichever comes second has no effect when it is
            // already destroyed.
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case SceneObject sceneObject:
                        DestroyImmediate(sceneObject);
                        break;
                    case Component component:
                        DestroyImmediate(component);
                        break;
                }
            }
        }
    }

    private void CompactComponents()
    {
        if (_destroyedSinceCompact == 0)
        {
            return;
        }

        // The list and the counter change together, so ComponentCount stays the same: 10 entries
        // with 3 destroyed count as 7 before and after. RemoveAll keeps the creation order.
        _components.RemoveAll(static component => component == null || component.IsDestroyed);
        _destroyedSinceCompact = 0;
    }

    // ---- application ----

    /// <summary>The platform reports that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        // A copy, because a hook may attach components, and changing the list during the walk
        // would throw.
        foreach (var component in _components.ToArray())
        {
            if (component is { IsLive: true, IsDestroyed: false })
            {
                Invoke(component, c => c.RunOnApplicationPause(paused), "OnApplicationPause");
            }
        }

        // A paused application may be ended without another frame.
        if (paused)
        {
            Platform.FlushPreferences();
        }
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The run ends: every live component hears the quit once.</summary>
    public void Shutdown()
    {
        if (HasShutDown)
        {
            return;
        }

        // Set before the hooks, so a Shutdown called from OnApplicationQuit returns at once.
        // Nothing is destroyed here, so OnDisable and OnDestroy do not run.
        HasShutDown = true;
        foreach (var component in _components.ToArray())
        {
            if (component is { IsLive: true, IsDestroyed: false })
            {
                Invoke(component, static c => c.RunOnApplicationQuit(), "OnApplicationQuit");
            }
        }

        // Comes after the hooks, so preferences they change are still flushed.
        Platform.FlushPreferences();
    }
}
