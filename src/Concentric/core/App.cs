/*
 * Runs the game's start-up and gives static access to its subsystems, services and settings.
 * Initialize creates the persistent object and attaches the subsystems; the component's Start then
 * launches a task that resolves settings, injects dependencies and takes the subsystems through
 * initialize, start and run, with a status check between steps. Once they are running, the loader
 * template is instantiated and its result kept as the game root. Most static members work through
 * Instance, so Initialize has to come first.
 */
using System.Collections;
using System.Globalization;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Core;

/// <summary>
/// The application root on the "App" object: owns the subsystems, the bus, the injection map and the
/// settings, brings them up in status steps, hands over to the start-up loader, and forwards pause and
/// resume.
/// </summary>
public sealed class App : Component, INotificationDispatcher
{
    public const string APP_OBJECT_NAME = "App";
    public const string SETTINGS_OBJECT_NAME = "Settings";
    public const string LOADER_MISSING_MESSAGE = "Failed to find GameLoader";

    /// <summary>
    /// Filled once during start-up, after the settings are final. Until then every binding lookup
    /// yields null.
    /// </summary>
    private readonly Dictionary<Type, object> _injectionMap = new();
    private readonly NotificationDispatcher _notificationDispatcher = new();
    /// <summary>
    /// In the order added, which is also the order of injection, each start-up step, pausing and
    /// lookup.
    /// </summary>
    private readonly List<ISubsystem> _subsystems = new();
    private SceneObject? _gameRoot;
    /// <summary>
    /// Null until the start-up task has passed its first status check.
    /// </summary>
    private SettingsContainer? _settingsContainer;

    public static App Instance { get; private set; } = null!;

    /// <summary>
    /// Holds the lookup method rather than the map, so it can exist before the app does and sees
    /// bindings added later.
    /// </summary>
    public static Injector Injector { get; } = new(GetInjectionBinding);

    public static INotificationDispatcher SharedNotificationDispatcher => Instance;

    /// <summary>The scene object the start-up loader returned.</summary>
    public SceneObject? GameRoot
    {
        get => _gameRoot;
        set => _gameRoot = value;
    }

    /// <summary>The bus itself, for inspection.</summary>
    public NotificationDispatcher Bus => _notificationDispatcher;

    public IReadOnlyList<ISubsystem> Subsystems => _subsystems;

    /// <summary>Creates the root and its subsystems; run once before the first scene loads.</summary>
    public static void Initialize()
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        runtime.RunInBackground = false;
        runtime.ProfilerEnabled = false;
        runtime.TargetFrameRate = 30;

        // Marked to survive scene loads before the scene switch below, which would otherwise
        // destroy the root along with the opening scene.
        var appObject = new SceneObject(APP_OBJECT_NAME) { HiddenFromTools = true };
        appObject.DontDestroyOnLoad();
        // Must be set before the subsystems are added, because AddSubsystem attaches them to this
        // instance's object and list.
        Instance = appObject.AddComponent<App>();
        runtime.BackgroundLoadingPriority = BackgroundLoadingPriority.Low;

        // Whatever scene the platform opened, the game starts from the first one.
        if (runtime.Scenes.ActiveScene.BuildIndex != 0)
        {
            runtime.Scenes.LoadScene(0);
        }

        AddSubsystem<AudioSubsystem>();
        AddSubsystem<GameSubsystem>();
        AddSubsystem<NativeSubsystem>();
        AddSubsystem<UtilsSubsystem>();
        AddSubsystem<DisplaySubsystem>();
    }

    /// <summary>
    /// Only attaches and lists the subsystem; the start-up task makes the later calls. One added
    /// after a step's loop has run misses that step, and adding one while a loop over the list is
    /// running makes that loop throw.
    /// </summary>
    public static T AddSubsystem<T>() where T : Subsystem, new()
    {
        var subsystem = Instance.SceneObject.AddComponent<T>();
        Instance._subsystems.Add(subsystem);
        return subsystem;
    }

    /// <summary>
    /// Evaluated lazily: each enumeration asks the subsystems again, so services created since the
    /// last one are included.
    /// </summary>
    public static IEnumerable<IService> GetAllServices() => Instance._subsystems.SelectMany(subsystem => subsystem.GetAllServices());

    /// <summary>Exact run-time type: a subsystem, else a service, else an active settings object.</summary>
    public static object? Get(Type type)
    {
        foreach (var subsystem in Instance._subsystems)
        {
            if (subsystem.GetType() == type)
            {
                return subsystem;
            }
        }

        foreach (var service in GetAllServices())
        {
            if (service.GetType() == type)
            {
                return service;
            }
        }

        foreach (var settings in ActiveSettingsOrEmpty())
        {
            if (settings.GetType() == type)
            {
                return settings;
            }
        }

        return null;
    }

    /// <summary>
    /// Matches by assignability, unlike the overload taking a Type. Get&lt;IService&gt;() can
    /// return a service, while Get(typeof(IService)) finds nothing, since no object has an
    /// interface as its run-time type. With several matches, the first wins: subsystems in order of
    /// adding, then services, then settings.
    /// </summary>
    public static T? Get<T>() where T : class
    {
        foreach (var subsystem in Instance._subsystems)
        {
            if (subsystem is T match)
            {
                return match;
            }
        }

        foreach (var service in GetAllServices())
        {
            if (service is T match)
            {
                return match;
            }
        }

        foreach (var settings in ActiveSettingsOrEmpty())
        {
            if (settings is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches subsystems only, not services or settings.
    /// </summary>
    public static IEnumerable<T> GetAll<T>() where T : class => Instance._subsystems.OfType<T>();

    /// <summary>
    /// Returns null both before the app exists and for an unbound type; the injector decides
    /// whether that is an error.
    /// </summary>
    public static object? GetInjectionBinding(Type type) =>
        Instance != null && Instance._injectionMap.TryGetValue(type, out var value) ? value : null;

    public static SettingsContainer GetSettings() =>
        Instance._settingsContainer ?? throw new InvalidOperationException("Settings are resolved during start-up.");

    /// <summary>Fields, then properties; a missing binding is an error.</summary>
    public static void Inject(object instance)
    {
        InjectFields(instance);
        InjectProperties(instance);
    }

    public static void InjectFields(object instance) => Injector.InjectFields(instance, true);

    public static void InjectProperties(object instance) => Injector.InjectProperties(instance, true);

    public static void Log(string message) => Concentric.Engine.Log.Info(message);

    public static void Log(string format, params object?[] args) => Concentric.Engine.Log.Info(Format(format, args));

    public static void LogWarning(string message) => Concentric.Engine.Log.Warning(message);

    public static void LogWarning(string format, params object?[] args) => Concentric.Engine.Log.Warning(Format(format, args));

    public static void LogError(string message) => Concentric.Engine.Log.Error(message);

    public static void LogError(string format, params object?[] args) => Concentric.Engine.Log.Error(Format(format, args));

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null) =>
        _notificationDispatcher.Dispatch(notificationType, notificationParams);

    public void Subscribe(NotificationType notificationType, NotificationHandler handler) =>
        _notificationDispatcher.Subscribe(notificationType, handler);

    public void Unsubscribe(NotificationType notificationType, NotificationHandler handler) =>
        _notificationDispatcher.Unsubscribe(notificationType, handler);

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad();
        StartTask(InitializeSystem());
    }

    protected override void OnApplicationPause(bool paused) => StartTask(PauseSubsystems(paused));

    private IEnumerator InitializeSystem()
    {
        yield return new VerifySubsystemStatus(SubsystemStatus.NotReady, _subsystems);

        // An object named "Settings" without a container is treated as no settings object at all.
        _settingsContainer = SceneObject.Find(SETTINGS_OBJECT_NAME)?.GetComponent<SettingsContainer>()
            ?? SceneObject.AddComponent<SettingsContainer>();
        // Comes before the injection map is built, since the map takes in the active settings.
        _settingsContainer.FinalizeSettings();

        // The map is completed before anything is injected, so a subsystem can depend on one later
        // in the list, or on a service or settings object.
        GenerateInjectionsMap();
        foreach (var subsystem in _subsystems)
        {
            Inject(subsystem);
        }

        // Services are injected before any subsystem is initialized, so Initialize can use them
        // with their dependencies set. A service first created inside Initialize is not covered by
        // this pass or by the map.
        foreach (var service in GetAllServices())
        {
            Inject(service);
        }

        // Each step has its own loop, so all subsystems have received one call before any receives
        // the next.
        foreach (var subsystem in _subsystems)
        {
            subsystem.Initialize(this);
        }

        yield return new VerifySubsystemStatus(SubsystemStatus.Ready, _subsystems);

        foreach (var subsystem in _subsystems)
        {
            subsystem.StartSubsystem();
        }

        yield return new VerifySubsystemStatus(SubsystemStatus.Started, _subsystems);

        foreach (var subsystem in _subsystems)
        {
            subsystem.Run();
        }

        yield return new VerifySubsystemStatus(SubsystemStatus.Running, _subsystems);

        HandOverToLoader();
    }

    private void HandOverToLoader()
    {
        // An unknown template name and a template without a GameLoader both end as a null loader.
        // The error is then logged and start-up stops there, leaving GameRoot unset.
        var template = Runtime.Templates.Find(_settingsContainer!.GameSettings.loader);
        var loader = template?.Instantiate().GetComponent<GameLoader>();
        if (loader == null)
        {
            LogError(LOADER_MISSING_MESSAGE);
            return;
        }

        IntegrationSubsystem.Instance.AnalyticsService.RunInstant();
        GameRoot = loader.Load();
    }

    /// <summary>
    /// Draws on the same three sources as Get, and needs the settings container to be resolved
    /// already.
    /// </summary>
    private void GenerateInjectionsMap()
    {
        InjectionAliasesParser.AppendInjectionMap(_subsystems, _injectionMap, true);
        InjectionAliasesParser.AppendInjectionMap(GetAllServices(), _injectionMap, true);
        InjectionAliasesParser.AppendInjectionMap(_settingsContainer!.ActiveSettings, _injectionMap, true);
    }

    /// <summary>
    /// Handles both directions: true pauses and false resumes. It never waits, so all subsystems
    /// are told in one pass; the closing yield break only makes the method an iterator that
    /// StartTask accepts.
    /// </summary>
    private IEnumerator PauseSubsystems(bool paused)
    {
        foreach (var subsystem in _subsystems)
        {
            subsystem.Pause(paused);
        }

        yield break;
    }

    /// <summary>
    /// Lets a lookup made before the settings are resolved come back empty instead of throwing,
    /// unlike GetSettings.
    /// </summary>
    private static IEnumerable<ISettings> ActiveSettingsOrEmpty() =>
        Instance._settingsContainer?.ActiveSettings ?? Enumerable.Empty<ISettings>();

    /// <summary>
    /// Without arguments the text is returned untouched, so braces in it cannot cause a
    /// FormatException. The invariant culture keeps logs alike on every device: 1.5 is written with
    /// a point, never a comma.
    /// </summary>
    private static string Format(string format, object?[] args) =>
        args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
}
