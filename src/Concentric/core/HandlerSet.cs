using System.Buffers;

namespace Concentric.Core;

/// <summary>
/// The handlers of one notification type: no duplicates, kept in the order they were added, except that
/// a position freed by a removal is taken by the next handler added (the most recently freed first).
/// </summary>
internal sealed class HandlerSet
{
    private readonly List<NotificationHandler?> _slots = new();
    private readonly Stack<int> _freed = new();

    public int Count { get; private set; }

    public bool Contains(NotificationHandler handler) => IndexOf(handler) >= 0;

    public bool Add(NotificationHandler handler)
    {
        if (IndexOf(handler) >= 0)
        {
            return false;
        }

        if (_freed.Count > 0)
        {
            _slots[_freed.Pop()] = handler;
        }
        else
        {
            _slots.Add(handler);
        }

        Count++;
        return true;
    }

    public bool Remove(NotificationHandler handler)
    {
        var index = IndexOf(handler);
        if (index < 0)
        {
            return false;
        }

        _slots[index] = null;
        _freed.Push(index);
        Count--;
        return true;
    }

    /// <summary>The handlers in set order, copied into a rented array; return it with <see cref="ReturnSnapshot"/>.</summary>
    public NotificationHandler[] RentSnapshot(out int count)
    {
        var snapshot = ArrayPool<NotificationHandler>.Shared.Rent(Math.Max(1, Count));
        count = 0;
        foreach (var handler in _slots)
        {
            if (handler != null)
            {
                snapshot[count++] = handler;
            }
        }

        return snapshot;
    }

    public static void ReturnSnapshot(NotificationHandler[] snapshot) =>
        ArrayPool<NotificationHandler>.Shared.Return(snapshot, clearArray: true);

    public IEnumerable<NotificationHandler> Handlers()
    {
        foreach (var handler in _slots)
        {
            if (handler != null)
            {
                yield return handler;
            }
        }
    }

    private int IndexOf(NotificationHandler handler)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i] is { } existing && existing.Equals(handler))
            {
                return i;
            }
        }

        return -1;
    }
}
