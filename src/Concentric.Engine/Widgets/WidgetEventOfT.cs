/*
 * Calls its listeners in the order they were added, passing each the same value; an exception from
 * one stops the rest.
 */
namespace Concentric.Engine;

/// <summary>A list of listeners that receive a value; see <see cref="WidgetEvent"/>.</summary>
public sealed class WidgetEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 1)
        {
            _listeners[0](value);
            return;
        }

        // Iterates a copy, because a listener that changes the list would otherwise break the
        // enumeration.
        foreach (var listener in _listeners.ToArray())
        {
            listener(value);
        }
    }
}
