/*
 * Carries a service from Offline through Ready to Running and links it to the notification bus.
 * Initialize stores the dispatcher and Run then subscribes OnNotification to the observed types,
 * so Initialize must come first. Dispatch and Subscribe go through the same dispatcher and do
 * nothing while it is null. The log methods put a cached type-name prefix before the message and
 * hand both to LogLine.
 */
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
    private string? _logPrefix;

    public virtual bool IsPaused { get; set; }

    public virtual ServiceStatus GetStatus() => _status;

    /// <summary>The notification types handed to <see cref="OnNotification"/> once the service runs.</summary>
    public virtual IReadOnlyList<NotificationType>? ObservedNotifications => null;

    public virtual void Initialize(INotificationDispatcher notificationDispatcher)
    {
        // Stored before the status changes, so an override of SetStatus can already dispatch.
        _notificationsDispatcher = notificationDispatcher;
        SetStatus(ServiceStatus.Ready);
    }

    /// <summary>
    /// Sets the flag alone: the status stays as it is and bus subscriptions remain.
    /// </summary>
    public virtual void Pause(bool paused) => IsPaused = paused;

    public virtual void Run()
    {
        // The status turns to Running even when nothing is observed or no dispatcher was given.
        SetStatus(ServiceStatus.Running);
        var observed = ObservedNotifications;
        if (observed == null || _notificationsDispatcher == null)
        {
            return;
        }

        foreach (var type in observed)
        {
            // With NotificationDispatcher a repeated Run adds nothing, because its handler set
            // refuses an equal delegate.
            _notificationsDispatcher.Subscribe(type, OnNotification);
        }
    }

    public virtual void OnNotification(NotificationType notificationType, NotificationParams? notificationParams)
    {
    }

    public virtual void SetStatus(ServiceStatus status) => _status = status;

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null) =>
        _notificationsDispatcher?.Dispatch(notificationType, notificationParams);

    /// <summary>
    /// Unlike DIBehaviour, this class keeps no record of the handler, so it stays on the bus until
    /// removed through the dispatcher.
    /// </summary>
    public void Subscribe(NotificationType notificationType, NotificationHandler handler) =>
        _notificationsDispatcher?.Subscribe(notificationType, handler);

    public void Log(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public void LogWarning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public void LogError(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    // The typed forms format without boxing or garbage; the line is the same as the one above gives.
    public void Log(string message) => LogLine.Write(LogLevel.Info, LogPrefix, message);

    public void Log<T0>(string format, T0 arg0) => LogLine.Write(LogLevel.Info, LogPrefix, format, arg0);

    public void Log<T0, T1>(string format, T0 arg0, T1 arg1) => LogLine.Write(LogLevel.Info, LogPrefix, format, arg0, arg1);

    public void Log<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => LogLine.Write(LogLevel.Info, LogPrefix, format, arg0, arg1, arg2);

    public void LogWarning(string message) => LogLine.Write(LogLevel.Warning, LogPrefix, message);

    public void LogWarning<T0>(string format, T0 arg0) => LogLine.Write(LogLevel.Warning, LogPrefix, format, arg0);

    public void LogWarning<T0, T1>(string format, T0 arg0, T1 arg1) => LogLine.Write(LogLevel.Warning, LogPrefix, format, arg0, arg1);

    public void LogError(string message) => LogLine.Write(LogLevel.Error, LogPrefix, message);

    public void LogError<T0>(string format, T0 arg0) => LogLine.Write(LogLevel.Error, LogPrefix, format, arg0);

    public void LogError<T0, T1>(string format, T0 arg0, T1 arg1) => LogLine.Write(LogLevel.Error, LogPrefix, format, arg0, arg1);

    /// <summary>
    /// The status is checked before the first yield, so one already reached costs no frame and logs
    /// nothing. The match is exact: a wait for Ready goes on while the service is Running.
    /// </summary>
    public IEnumerator WaitForStatus(ServiceStatus status)
    {
        while (GetStatus() != status)
        {
            Log("Waiting");
            yield return null;
        }
    }

    /// <summary>
    /// GetType gives the concrete class, so DelayedCallService logs under
    /// "[Concentric.Core.DelayedCallService] ".
    /// </summary>
    private string LogPrefix => _logPrefix ??= $"[{GetType().FullName}] ";

    private void Write(LogLevel level, string format, object?[] args)
    {
        // Without arguments the text is not formatted, so braces in a plain message survive
        // instead of raising a FormatException. The invariant culture writes 1.5 the same way
        // under every locale.
        var message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        LogLine.Write(level, LogPrefix, message);
    }
}
