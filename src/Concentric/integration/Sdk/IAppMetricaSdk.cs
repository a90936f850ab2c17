namespace Concentric.Integration;

/// <summary>The app-metrics SDK as the game uses it.</summary>
public interface IAppMetricaSdk
{
    bool IsActivated { get; }

    void Activate(AppMetricaConfig config);

    void ReportEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    void SendEventsBuffer();

    /// <summary>The run ends: what is buffered is sent and the SDK lets go of its files.</summary>
    void Close();

    void SetUserProfileID(string id);

    /// <summary>Off: nothing more is kept, neither events nor sessions, and what waits unsent is dropped.</summary>
    void SetStatisticsSending(bool enabled);

    void ResumeSession();

    void PauseSession();

    void ReportError(string groupIdentifier, string condition, string? stackTrace);

    /// <summary>Runs the SDK's own sending schedule; called once per frame.</summary>
    void Tick();
}
