/*
 * Sends notifications by type to subscribed handlers; unsubscribing needs a delegate equal to the
 * one subscribed.
 */
namespace Concentric.Core;

public interface INotificationDispatcher
{
    void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null);

    void Subscribe(NotificationType notificationType, NotificationHandler handler);

    void Unsubscribe(NotificationType notificationType, NotificationHandler handler);
}
