using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// Keeps the app-metrics SDK running for the whole run: activates it once, follows pause and resume
/// with the session, and reports exceptions written to the log as errors.
/// </summary>
public sealed class AppMetricaExt : Component
{
    private static readonly object _sdkLock = new();
    private static SdkHandle? _sdk;
    private static EngineRuntime? _activatedRuntime;

    public string? ApiKey;
    public bool ExceptionsReporting = true;
    public uint SessionTimeoutSec = 10;
    public bool LocationTracking = true;
    public bool Logs = true;
    public bool HandleFirstActivationAsUpdate;
    public bool StatisticsSending = true;

    private bool _paused;
    private bool _listening;

    /// <summary>The SDK handle, made once per run on first use.</summary>
    public static IAppMetricaSdk Instance
    {
        get
        {
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");

            // Once made, the handle is read without the lock: the lock guards only its creation.
            var made = Volatile.Read(ref _sdk);
            if (made != null && made.Runtime == runtime)
            {
                return made.Sdk;
            }

            lock (_sdkLock)
            {
                if (_sdk == null || _sdk.Runtime != runtime)
                {
                    Volatile.Write(ref _sdk, new SdkHandle(new LocalAppMetricaSdk(runtime.Platform.DataFolder), runtime));
                }

                return _sdk.Sdk;
            }
        }
    }

    protected override void Awake()
    {
        if (_activatedRuntime == Runtime)
        {
            Runtime.Destroy(SceneObject);
            return;
        }

        _activatedRuntime = Runtime;
        Instance.Activate(new AppMetricaConfig(ApiKey, SessionTimeoutSec, Logs, HandleFirstActivationAsUpdate, StatisticsSending, LocationTracking));
    }

    protected override void OnEnable()
    {
        if (ExceptionsReporting && !_listening)
        {
            Runtime.Log.EntryWritten += ReportException;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            Runtime.Log.EntryWritten -= ReportException;
            _listening = false;
        }
    }

    protected override void Start() => Instance.ResumeSession();

    protected override void Update() => Instance.Tick();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (paused)
        {
            Instance.PauseSession();
        }
        else
        {
            Instance.ResumeSession();
        }
    }

    protected override void OnApplicationQuit() => Instance.Close();

    private void ReportException(LogEntry entry)
    {
        if (entry.Exception != null)
        {
            Instance.ReportError(entry.Message, entry.Message, entry.Exception.StackTrace ?? entry.Exception.ToString());
        }
    }

    /// <summary>The SDK with the run it belongs to, published as one reference.</summary>
    private sealed record SdkHandle(IAppMetricaSdk Sdk, EngineRuntime Runtime);
}
