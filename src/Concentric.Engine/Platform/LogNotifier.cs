namespace Concentric.Engine;

/// <summary>Where the desktop has no notification service: the notification goes to the log.</summary>
public sealed class LogNotifier : ISystemNotifier
{
    public const string PREFIX = "Notification: ";

    public void Show(string title, string message) => Log.Info($"{PREFIX}{title} | {message}");

    public void Update()
    {
    }
}
