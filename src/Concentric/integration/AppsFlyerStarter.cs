using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>Starts the attribution SDK when it first becomes active, and writes its outbox each frame.</summary>
public sealed class AppsFlyerStarter : Component
{
    private static readonly object _sdkLock = new();
    private static IAppsFlyerSdk? _sdk;
    private static EngineRuntime? _sdkRuntime;

    public string? DevKey;
    public string? AppId;
    public bool GetConversionData;

    public static IAppsFlyerSdk Instance
    {
        get
        {
            lock (_sdkLock)
            {
                var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
                if (_sdk == null || _sdkRuntime != runtime)
                {
                    _sdk = new LocalAppsFlyerSdk(runtime.Platform.DataFolder);
                    _sdkRuntime = runtime;
                }

                return _sdk;
            }
        }
    }

    protected override void Awake() => Instance.Start(DevKey, AppId, GetConversionData);

    protected override void Update() => Instance.Flush();

    protected override void OnApplicationPause(bool paused) => Instance.OnApplicationPause(paused);

    protected override void OnApplicationQuit() => Instance.Flush();
}
