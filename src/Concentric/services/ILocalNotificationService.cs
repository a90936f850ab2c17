using Concentric.Core;

namespace Concentric.Services;

/// <summary>Schedules and cancels notifications that appear after a delay, one of each kind at a time.</summary>
public interface ILocalNotificationService : IService
{
    /// <summary>Replaces a pending notification of the same kind; <paramref name="soundName"/> is not used.</summary>
    void AddNotification(LocalNotificationType notificationType, TimeSpan timeSpan, string soundName);

    void RemoveNotification(LocalNotificationType notificationType);

    void CancelAllLocalNotification();
}
