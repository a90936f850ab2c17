namespace Concentric.Engine;

/// <summary>A list of listeners a widget calls; a listener added or removed while it runs takes effect next time.</summary>
public sealed class WidgetEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 1)
        {
            _listeners[0]();
            return;
        }

        foreach (var listener in _listeners.ToArray())
        {
            listener();
        }
    }
}
