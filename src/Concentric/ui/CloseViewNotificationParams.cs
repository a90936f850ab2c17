/*
 * Carries a view's name and an instant flag together as one notification payload.
 */
using Concentric.Core;

namespace Concentric.UI;

/// <summary>The payload of <see cref="NotificationType.CloseView"/>.</summary>
public class CloseViewNotificationParams : NotificationParams
{
    public bool Instant;
    public ViewName ViewName;

    /// <summary>
    /// Each call allocates a new object; nothing is pooled.
    /// </summary>
    public static CloseViewNotificationParams Get(ViewName viewName, bool instant) =>
        new() { ViewName = viewName, Instant = instant };
}
