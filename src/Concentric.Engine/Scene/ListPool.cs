namespace Concentric.Engine;

/// <summary>Reusable lists for the engine's snapshots, so that a frame that creates and destroys objects makes no garbage.</summary>
internal static class ListPool<T>
{
    private static readonly Stack<List<T>> _free = new();

    public static List<T> Rent(IEnumerable<T>? copyOf = null)
    {
        var list = _free.Count > 0 ? _free.Pop() : new List<T>();
        if (copyOf != null)
        {
            list.AddRange(copyOf);
        }

        return list;
    }

    public static void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
