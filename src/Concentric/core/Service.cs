using System.Collections;
using System.Globalization;
using Concentric.Engine;

namespace Concentric.Core;

/// <summary>
/// Base of the long-lived services on the "App" object: status, paused flag, the dispatcher handed over
/// in <see cref="Initialize"/>, automatic subscription of <see cref="ObservedNotifications"/> on
/// <see cref="Run"/>, and logging prefixed with the service's type name.
/// </summary>
public abstract class Service : Component, IService
{
    protected INotificationDispatcher? _notificationsDispatcher;
    protected ServiceStatus _status = ServiceStatus.Offline;

    public virtual bool IsPaused { get; set; }

    public virtual ServiceStatus GetStatus() => _status;

    /// <summary>The notification types handed to <see cref="OnNotification"/> once the service runs.</summary>
    public virtual IReadOnlyList<NotificationType>? ObservedNotifications => null;

    public virtual void Initialize(INotificationDispatcher notificationDispatcher)
    {
        _notificationsDispatcher = notificationDispatcher;
        SetStatus(ServiceStatus.Ready);
    }

    public virtual void Pause(bool paused) => IsPaused = paused;

    public virtual void Run()
    {
        SetStatus(ServiceStatus.Running);
        var observed = ObservedNotifications;
        if (observed == null || _notificationsDispatcher == null)
        {
            return;
        }

        foreach (var type in observed)
        {
            _notificationsDispatcher.Subscribe(type, OnNotification);
        }
    }

    public virtual void OnNotification(NotificationType notificationType, NotificationParams? notificationParams)
    {
    }

    public virtual void SetStatus(ServiceStatus status) => _status = status;

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null) =>
        _notificationsDispatcher?.Dispatch(notificationType, notificationParams);

    public void Subscribe(NotificationType notificationType, NotificationHandler handler) =>
        _notificationsDispatcher?.Subscribe(notificationType, handler);

    public void Log(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public void LogWarning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public void LogError(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public IEnumerator WaitForStatus(ServiceStatus status)
    {
        while (GetStatus() != status)
        {
            Log("Waiting");
            yield return null;
        }
    }

    private void Write(LogLevel level, string format, object?[] args)
    {
        var message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        Concentric.Engine.Log.Write(level, $"[{GetType().FullName}] {message}", null);
    }
}
