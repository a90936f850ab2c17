namespace Concentric.Integration;

/// <summary>The attribution SDK as the game uses it.</summary>
public interface IAppsFlyerSdk
{
    bool IsStarted { get; }

    void Start(string? devKey, string? appId, bool getConversionData);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues);

    void SetMinTimeBetweenSessions(int seconds);

    void OnApplicationPause(bool paused);

    void Flush();

    /// <summary>Stopped: nothing is kept, neither events nor sessions, and what waits unsent is dropped.</summary>
    void Stop(bool isStopped);
}
