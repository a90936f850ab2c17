using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// The app-metrics SDK stand-in: events wait in a buffer and go to analytics/appmetrica.jsonl in the
/// data folder when sent at once, every <see cref="DISPATCH_PERIOD_SECONDS"/>, on pause and on quit.
/// Sessions count up across runs and restart after a pause longer than the session timeout.
/// </summary>
public sealed class LocalAppMetricaSdk : IAppMetricaSdk
{
    public const string FILE_NAME = "appmetrica.jsonl";
    public const float DISPATCH_PERIOD_SECONDS = 30f;
    public const int DISPATCH_BUFFER_SIZE = 50;

    private readonly EventJournal _journal;
    private readonly SessionCounter _sessions;
    private AppMetricaConfig? _config;
    private string? _profile;
    private float _lastDispatch;
    private float? _pausedAt;
    private bool _sending = true;

    public LocalAppMetricaSdk(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "analytics");
        _journal = new EventJournal(Path.Combine(folder, FILE_NAME), dataFolder);
        _sessions = new SessionCounter(Path.Combine(folder, "appmetrica.session"), dataFolder);
    }

    public bool IsActivated => _config != null;

    public string FilePath => _journal.Path;

    public int Session => _sessions.Current;

    public void Activate(AppMetricaConfig config)
    {
        if (_config != null)
        {
            return;
        }

        _config = config;
        _sending = config.StatisticsSending;
        _lastDispatch = Time.RealTime;
        // Without statistics not even the session is counted: nothing goes to disk.
        if (_sending)
        {
            _sessions.Next();
        }

        if (config.Logs)
        {
            // The key is account data: it is never written to the log.
            Log.Info(_sending ? $"[AppMetrica] Activated, session {_sessions.Current}, statistics on." : "[AppMetrica] Activated, statistics off.");
        }
    }

    public void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
        if (_config == null || !_sending)
        {
            return;
        }

        _journal.Add(eventName, parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)), _sessions.Current, _profile);
        if (_journal.Buffered >= DISPATCH_BUFFER_SIZE)
        {
            SendEventsBuffer();
        }
    }

    public void SendEventsBuffer()
    {
        // The outbox is sent to several times per drop, so its file stays open until the run ends.
        _journal.Flush(keepOpen: true);
        _lastDispatch = Time.RealTime;
    }

    public void Close()
    {
        _journal.Flush();
        _lastDispatch = Time.RealTime;
    }

    public void SetUserProfileID(string id) => _profile = id;

    public void SetStatisticsSending(bool enabled)
    {
        if (enabled == _sending)
        {
            return;
        }

        _sending = enabled;
        if (!enabled)
        {
            _journal.Drop();
            _journal.Close();
        }
        else if (_config != null && _sessions.Current == 0)
        {
            // Activated while off: the first session starts now.
            _sessions.Next();
        }
    }

    public void ResumeSession()
    {
        if (_pausedAt is { } pausedAt && _config != null && _sending && Time.RealTime - pausedAt > _config.SessionTimeout)
        {
            _sessions.Next();
        }

        _pausedAt = null;
    }

    public void PauseSession()
    {
        _pausedAt = Time.RealTime;
        SendEventsBuffer();
    }

    public void ReportError(string groupIdentifier, string condition, string? stackTrace)
    {
        if (_config == null || !_sending)
        {
            return;
        }

        var parameters = new Dictionary<string, object?>
        {
            ["group"] = groupIdentifier,
            ["condition"] = condition,
            ["stack_trace"] = stackTrace ?? "",
        };
        _journal.Add("error", parameters, _sessions.Current, _profile);
        SendEventsBuffer();
    }

    public void Tick()
    {
        if (_journal.Buffered > 0 && Time.RealTime - _lastDispatch >= DISPATCH_PERIOD_SECONDS)
        {
            SendEventsBuffer();
        }
    }
}
