using System.Collections;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// Watches the connection: every few seconds it checks the device network and pings a loopback
/// address, and reports a change of status.
/// </summary>
public sealed class InternetStatusService : Component
{
    public const float PING_TIMEOUT = 3.0f;

    /// <summary>Seconds between two checks.</summary>
    public static readonly float poolingRate = 3.0f;

    /// <summary>The address pinged, from the integration settings; anything but loopback is refused.</summary>
    public string pingAddress = "127.0.0.1";

    public IPingOperation? ping;
    public float pingStartTime;

    private bool _isConnected;

    public static InternetStatusService? Instance { get; private set; }

    public bool IsConnectedToInternet
    {
        get => _isConnected;
        set => SetStatus(value);
    }

    public event Action<bool>? OnConnectionStatusChange;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed && Instance.Runtime == Runtime)
        {
            Log.Error("InternetStatus already existed!");
            Runtime.Destroy(Instance);
        }

        Instance = this;
        var configured = IntegrationSubsystem.Instance?.Settings?.pingAddress;
        if (configured != null && !LoopbackGuard.IsLoopback(configured))
        {
            Log.Warning($"[INTEGRATION] -> Ping address '{configured}' is not a loopback address; pinging 127.0.0.1 instead.");
        }
        else if (configured != null)
        {
            pingAddress = configured;
        }

        StartTask(Monitor());
    }

    // One loop with one wait kept for good: a check every few seconds makes no garbage on the frame.
    private static readonly WaitGameSeconds _betweenChecks = new(poolingRate);

    private IEnumerator Monitor()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            var reachability = Runtime.Platform.Reachability;
            ping = reachability.StartPing(pingAddress);
            pingStartTime = Time.GameTime;
            if (!reachability.IsNetworkAvailable)
            {
                ping = null;
                SetStatus(false);
            }

            while (ping != null)
            {
                if (ping.IsDone)
                {
                    ping = null;
                    SetStatus(true);
                }
                else if (Time.GameTime - pingStartTime >= PING_TIMEOUT)
                {
                    ping = null;
                    SetStatus(false);
                }
                else
                {
                    yield return null;
                }
            }

            yield return _betweenChecks;
        }
    }

    private void SetStatus(bool connected)
    {
        if (connected == _isConnected)
        {
            return;
        }

        _isConnected = connected;
        Log.Info("Connection Status Changed: " + (connected ? "True" : "False"));
        OnConnectionStatusChange?.Invoke(connected);
    }
}
