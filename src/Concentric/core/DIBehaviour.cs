using System.Collections;
using Concentric.Engine;

namespace Concentric.Core;

/// <summary>
/// Base of the game's components that are not services: injected on creation, then
/// <see cref="OnAppInitialized"/>; its own subscriptions go with it when it is destroyed.
/// </summary>
public abstract class DIBehaviour : Component
{
    protected bool _started;
    private Dictionary<NotificationType, HandlerSet>? _subscriptions;

    public bool IsStartedUp => _started;

    /// <summary>The creation step: inject, run the hook, count as started.</summary>
    protected override void Awake()
    {
        App.Inject(this);
        OnAppInitialized();
        _started = true;
    }

    protected virtual void OnAppInitialized()
    {
    }

    /// <summary>The destruction step: every recorded subscription leaves the bus.</summary>
    protected override void OnDestroy()
    {
        if (_subscriptions != null && App.Instance != null)
        {
            foreach (var (type, handlers) in _subscriptions)
            {
                foreach (var handler in handlers.Handlers().ToList())
                {
                    App.Instance.Unsubscribe(type, handler);
                }
            }
        }

        _subscriptions = null;
    }

    public IEnumerator WaitForStarted()
    {
        while (!_started)
        {
            yield return null;
        }
    }

    public void Subscribe(NotificationType notificationType, NotificationHandler handler)
    {
        _subscriptions ??= new Dictionary<NotificationType, HandlerSet>();
        if (!_subscriptions.TryGetValue(notificationType, out var set))
        {
            set = new HandlerSet();
            _subscriptions.Add(notificationType, set);
        }

        if (set.Add(handler))
        {
            App.Instance.Subscribe(notificationType, handler);
        }
    }

    public void Unsubscribe(NotificationType notificationType, NotificationHandler handler)
    {
        if (_subscriptions != null && _subscriptions.TryGetValue(notificationType, out var set) && set.Remove(handler))
        {
            App.Instance.Unsubscribe(notificationType, handler);
        }
    }

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null) =>
        App.Instance.Dispatch(notificationType, notificationParams);
}
