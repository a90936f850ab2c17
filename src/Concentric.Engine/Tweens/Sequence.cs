namespace Concentric.Engine;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. Append puts an item after everything so far, Join
/// runs it beside the item appended last, Insert places it at a time. Members belong to the sequence:
/// they advance only through it. Loops replay the timeline from its start values. Easing defaults to
/// linear and applies to the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double Start, Tween Tween)> _items = new();
    private readonly List<(double Time, Action Callback)> _callbacks = new();
    private double _end;
    private double _lastStart;
    private double _cursor = -1.0;

    public Sequence()
    {
        SetEase(Ease.Linear);
    }

    public Sequence Append(Tween tween)
    {
        _lastStart = _end;
        return Insert(_end, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(double atSeconds, Tween tween)
    {
        EnsureNotStarted();
        if (tween.Parent != null || tween.HasStarted || tween == this)
        {
            throw new InvalidOperationException("A tween joins one sequence, before it has started.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("An endless tween cannot be part of a sequence.");
        }

        tween.Parent = this;
        atSeconds = Math.Max(0.0, atSeconds);
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > atSeconds)
        {
            index--;
        }

        _items.Insert(index, (atSeconds, tween));
        _end = Math.Max(_end, atSeconds + tween.Delay + tween.TotalDuration);
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureNotStarted();
        _lastStart = _end;
        _end += float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        Duration = (float)_end;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(double atSeconds, Action callback)
    {
        EnsureNotStarted();
        _callbacks.Add((Math.Max(0.0, atSeconds), callback));
        _end = Math.Max(_end, atSeconds);
        Duration = (float)_end;
        return this;
    }

    internal override bool Touches(SceneObject sceneObject)
    {
        if (base.Touches(sceneObject))
        {
            return true;
        }

        foreach (var (_, tween) in _items)
        {
            if (tween.Touches(sceneObject))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Begin()
    {
    }

    protected override void OnLoopStart()
    {
        // Later members first, so the earliest one's start values are what remains.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            _items[i].Tween.Rewind();
        }

        _cursor = -1.0;
    }

    protected override void Apply(float eased, float normalized)
    {
        var time = (double)eased * _end;
        var forward = time >= _cursor;
        if (forward)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                Place(_items[i], time, forward: true);
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                Place(_items[i], time, forward: false);
            }
        }

        if (forward)
        {
            for (var i = 0; i < _callbacks.Count; i++)
            {
                var (at, callback) = _callbacks[i];
                if (at > _cursor && at <= time + EPSILON)
                {
                    try
                    {
                        callback();
                    }
                    catch (Exception exception)
                    {
                        Log.Exception(exception, "Sequence callback failed");
                    }
                }
            }
        }

        _cursor = time;
    }

    private static void Place((double Start, Tween Tween) item, double time, bool forward)
    {
        var local = time - item.Start - item.Tween.Delay;
        if (local < 0.0)
        {
            // Going back, a member not reached any more shows its start values. Going forward it is where a
            // loop's rewind left it: showing its start values now would overwrite the values of the earlier
            // members that animate the same thing.
            if (!forward && item.Tween.HasStarted)
            {
                item.Tween.Goto(0.0);
            }

            return;
        }

        if (!item.Tween.IsComplete || local < item.Tween.TotalDuration - EPSILON)
        {
            item.Tween.Goto(Math.Min(local, item.Tween.TotalDuration));
        }
    }
}
