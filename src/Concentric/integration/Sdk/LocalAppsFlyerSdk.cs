using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// The attribution SDK stand-in: events are buffered and appended to analytics/appsflyer.jsonl at the
/// end of the frame, on pause and on quit. A resume counts as a new session only after the minimum time
/// between sessions.
/// </summary>
public sealed class LocalAppsFlyerSdk : IAppsFlyerSdk
{
    public const string FILE_NAME = "appsflyer.jsonl";

    private readonly EventJournal _journal;
    private readonly SessionCounter _sessions;
    private float? _pausedAt;
    private bool _stopped;

    public LocalAppsFlyerSdk(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "analytics");
        _journal = new EventJournal(Path.Combine(folder, FILE_NAME), dataFolder);
        _sessions = new SessionCounter(Path.Combine(folder, "appsflyer.session"), dataFolder);
    }

    public bool IsStarted { get; private set; }

    public bool FetchesConversionData { get; private set; }

    public int MinTimeBetweenSessions { get; private set; } = 5;

    public int Session => _sessions.Current;

    public string FilePath => _journal.Path;

    public void Start(string? devKey, string? appId, bool getConversionData)
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        FetchesConversionData = getConversionData;
        if (_stopped)
        {
            return;
        }

        _sessions.Next();
        // The developer key and application id are account data and stay out of the log.
        Log.Info($"[AppsFlyer] Started, session {_sessions.Current}{(string.IsNullOrEmpty(devKey) ? " without a developer key" : "")}.");
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        if (!IsStarted || _stopped)
        {
            return;
        }

        var parameters = eventValues?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)) ?? Enumerable.Empty<KeyValuePair<string, object?>>();
        _journal.Add(eventName, parameters, _sessions.Current, null);
    }

    public void SetMinTimeBetweenSessions(int seconds) => MinTimeBetweenSessions = Math.Max(0, seconds);

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _pausedAt = Time.RealTime;
            Flush();
        }
        else
        {
            if (_pausedAt is { } pausedAt && !_stopped && Time.RealTime - pausedAt >= MinTimeBetweenSessions)
            {
                _sessions.Next();
            }

            _pausedAt = null;
        }
    }

    public void Flush() => _journal.Flush();

    public void Stop(bool isStopped)
    {
        if (isStopped == _stopped)
        {
            return;
        }

        _stopped = isStopped;
        if (isStopped)
        {
            _journal.Drop();
            _journal.Close();
        }
        else if (IsStarted && _sessions.Current == 0)
        {
            // Started while stopped: the first session starts now.
            _sessions.Next();
        }
    }
}
