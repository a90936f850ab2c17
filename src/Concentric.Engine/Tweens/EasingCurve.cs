namespace Concentric.Engine;

/// <summary>
/// An authored curve: keys joined by cubic Hermite segments, held flat before the first key and after
/// the last. Views evaluate their opening and closing curves over normalised time 0..1.
/// </summary>
public sealed class EasingCurve
{
    private readonly Keyframe[] _keys;

    public EasingCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(key => key.Time).ToArray();
        foreach (var key in _keys)
        {
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value) || !float.IsFinite(key.InTangent) || !float.IsFinite(key.OutTangent))
            {
                throw new ArgumentException("Curve keys must be finite.", nameof(keys));
            }
        }
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float Length => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static EasingCurve Linear(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f)
    {
        var slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new EasingCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends with a flat slope.</summary>
    public static EasingCurve EaseInOut(float timeStart = 0f, float valueStart = 0f, float timeEnd = 1f, float valueEnd = 1f) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static EasingCurve Constant(float value) => new(new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }

        if (float.IsNaN(time) || time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        if (time >= _keys[^1].Time)
        {
            return _keys[^1].Value;
        }

        var index = 1;
        while (_keys[index].Time < time)
        {
            index++;
        }

        var a = _keys[index - 1];
        var b = _keys[index];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }

        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.Value
            + (t3 - 2f * t2 + t) * span * a.OutTangent
            + (-2f * t3 + 3f * t2) * b.Value
            + (t3 - t2) * span * b.InTangent;
    }
}
