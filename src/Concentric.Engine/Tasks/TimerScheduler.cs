/*
 * Keeps timed calls in a list and runs the due ones from Fire, judged by game time. Cancelling
 * only marks an entry; marked entries are skipped and then removed at the end of Fire. Called
 * methods may therefore schedule and cancel freely.
 */
namespace Concentric.Engine;

/// <summary>Timed self-calls of components, in game time, cancelled by method.</summary>
internal sealed class TimerScheduler(EngineRuntime runtime)
{
    private readonly List<Entry> _entries = new();
    private long _sequence;

    public void Schedule(Component owner, Action method, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (owner.IsDestroyed)
        {
            return;
        }

        // A negative delay counts as zero. The frame number stops Fire from calling the entry in
        // the frame that scheduled it.
        _entries.Add(new Entry(owner, method, runtime.Time.GameTimeExact + Math.Max(0f, delay), repeat,
            runtime.Time.FrameCount, ++_sequence));
    }

    public void Cancel(Component owner, Action method)
    {
        foreach (var entry in _entries)
        {
            // Delegates are equal when target and method match, so a newly made Action for the
            // same method finds the entry.
            if (entry.Owner == owner && entry.Method.Equals(method))
            {
                entry.Cancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner)
            {
                entry.Cancelled = true;
            }
        }
    }

    public bool IsScheduled(Component owner, Action method)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Owner == owner && entry.Method.Equals(method))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Calls every due entry, earliest due first, then in scheduling order.</summary>
    public void Fire()
    {
        var now = runtime.Time.GameTimeExact + FrameTime.EPSILON;
        var frame = runtime.Time.FrameCount;
        while (true)
        {
            Entry? next = null;
            // Searched again after each call, because the method may have added or cancelled
            // entries.
            foreach (var entry in _entries)
            {
                if (!entry.Cancelled && entry.Due <= now && entry.Frame < frame
                    && (next == null || entry.Due < next.Due || (entry.Due == next.Due && entry.Sequence < next.Sequence)))
                {
                    next = entry;
                }
            }

            if (next == null)
            {
                break;
            }

            if (next.Owner.IsDestroyed)
            {
                next.Cancelled = true;
                continue;
            }

            if (next.Repeat > 0f)
            {
                // Counts from the due time, not from now, so late calls are made up for: due 1.0,
                // repeat 0.5 and now 2.0 give three calls, for 1.0, 1.5 and 2.0. Done before the
                // call, so the method can still cancel itself and an exception does not disturb
                // the schedule.
                next.Due += next.Repeat;
            }
            else
            {
                next.Cancelled = true;
            }

            try
            {
                next.Method();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Timed call on '{next.Owner}' failed");
            }
        }

        _entries.RemoveAll(static entry => entry.Cancelled);
    }

    private sealed class Entry(Component owner, Action method, double due, float repeat, long frame, long sequence)
    {
        public Component Owner { get; } = owner;

        public Action Method { get; } = method;

        public double Due { get; set; } = due;

        public float Repeat { get; } = repeat;

        public long Frame { get; } = frame;

        public long Sequence { get; } = sequence;

        public bool Cancelled { get; set; }
    }
}
