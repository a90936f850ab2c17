namespace Concentric.Core;

/// <summary>Two handlers are equal when they call the same method on the same object.</summary>
public delegate void NotificationHandler(NotificationType notificationType, NotificationParams? notificationParams);
