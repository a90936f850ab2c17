namespace Concentric.Core;

/// <summary>
/// The in-process bus. Dispatch calls every handler of the type synchronously, in set order, on a copy
/// of the set; an error raised by a handler ends the dispatch and reaches the sender.
/// </summary>
public sealed class NotificationDispatcher : INotificationDispatcher
{
    private readonly Dictionary<NotificationType, HandlerSet> _subscriptions = new();

    public void Subscribe(NotificationType notificationType, NotificationHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_subscriptions.TryGetValue(notificationType, out var set))
        {
            set = new HandlerSet();
            _subscriptions.Add(notificationType, set);
        }

        set.Add(handler);
    }

    public void Unsubscribe(NotificationType notificationType, NotificationHandler handler)
    {
        if (handler != null && _subscriptions.TryGetValue(notificationType, out var set))
        {
            set.Remove(handler);
        }
    }

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null)
    {
        if (!_subscriptions.TryGetValue(notificationType, out var set))
        {
            return;
        }

        var snapshot = set.RentSnapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i](notificationType, notificationParams);
            }
        }
        finally
        {
            HandlerSet.ReturnSnapshot(snapshot);
        }
    }

    /// <summary>The handlers of a type in the order a dispatch would call them.</summary>
    public IReadOnlyList<NotificationHandler> GetHandlers(NotificationType notificationType) =>
        _subscriptions.TryGetValue(notificationType, out var set) ? set.Handlers().ToList() : [];
}
