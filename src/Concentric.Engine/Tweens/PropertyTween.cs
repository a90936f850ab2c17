namespace Concentric.Engine;

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    public PropertyTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        End = end;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public T? Start { get; private set; }

    public T End { get; }

    protected override void Begin() => Start = _getter();

    protected override void Apply(float eased, float normalized) => _setter(_lerp(Start!, End, eased));
}
