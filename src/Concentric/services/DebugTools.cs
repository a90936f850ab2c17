using System.Collections;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// Switches the developer's console on where the build is not marked for production. It is made with
/// the first scene, before the application root has run its services, so it takes its settings and
/// runs its application-initialized step once every subsystem runs; in production it then removes itself.
/// </summary>
public class DebugTools : DIBehaviour
{
    public const string OBJECT_NAME = "DebugTools";

    [Inject] private ApplicationSettings _applicationSettings = null!;
    private readonly DebugLog _log = new();
    private Action<LogEntry>? _capture;

    public DebugConsole? Console { get; private set; }

    /// <summary>The object that waits for the application; called where the first scene is built, which may be again.</summary>
    public static DebugTools Create()
    {
        if (SceneObject.Find(OBJECT_NAME)?.GetComponent<DebugTools>() is { IsDestroyed: false } existing)
        {
            return existing;
        }

        var holder = new SceneObject(OBJECT_NAME);
        holder.DontDestroyOnLoad();
        return holder.AddComponent<DebugTools>();
    }

    /// <summary>Injection needs the running application, so the base's creation step waits for it; the log is kept from now on.</summary>
    protected override void Awake()
    {
        _capture = entry => _log.Add(entry);
        Runtime.Log.EntryWritten += _capture;
        StartTask(WhenApplicationRuns());
    }

    protected override void OnAppInitialized()
    {
        if (DebugBuild.IsProduction(_applicationSettings))
        {
            Runtime.Destroy(this);
            return;
        }

        Console = AddComponent<DebugConsole>();
        Console.Initialize(_log, _applicationSettings);
        DebugOptions.Current.Attach(Console);
    }

    protected override void OnDestroy()
    {
        if (_capture != null)
        {
            Runtime.Log.EntryWritten -= _capture;
        }

        base.OnDestroy();
    }

    private IEnumerator WhenApplicationRuns()
    {
        while (App.Instance == null || App.Instance.Subsystems.Count == 0 || App.Instance.Subsystems.Any(subsystem => subsystem.GetStatus() != SubsystemStatus.Running))
        {
            yield return null;
        }

        base.Awake();
    }
}
