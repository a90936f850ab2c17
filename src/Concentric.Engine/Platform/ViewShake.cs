using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Shakes its object about where it stood: a new offset every frame, fading with the time left, and the
/// object back exactly in place at the end. A new shake during one keeps the first resting place.
/// </summary>
public sealed class ViewShake : Component
{
    // Successive offsets turn by the golden angle, so that no two frames push the same way.
    private const float TURN = 2.39996f;

    private Vector2 _rest;
    private float _amplitude;
    private float _seconds;
    private float _elapsed;
    private float _angle;

    public bool IsShaking { get; private set; }

    /// <summary>How far the object is from its resting place now.</summary>
    public Vector2 Offset => IsShaking ? SceneObject.AnchoredPosition - _rest : Vector2.Zero;

    public void Begin(float amplitude, float seconds)
    {
        if (!IsShaking)
        {
            _rest = SceneObject.AnchoredPosition;
        }

        _amplitude = MathF.Max(amplitude, IsShaking ? _amplitude * (1f - _elapsed / _seconds) : 0f);
        _seconds = seconds;
        _elapsed = 0f;
        IsShaking = true;
        Step();
    }

    protected override void Update()
    {
        if (!IsShaking)
        {
            return;
        }

        _elapsed += Runtime.Time.UnscaledDeltaTime;
        if (_elapsed >= _seconds)
        {
            Stop();
            return;
        }

        Step();
    }

    protected override void OnDisable() => Stop();

    private void Step()
    {
        _angle += TURN;
        var reach = _amplitude * (1f - _elapsed / _seconds);
        SceneObject.AnchoredPosition = _rest + new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * reach;
    }

    private void Stop()
    {
        if (!IsShaking)
        {
            return;
        }

        IsShaking = false;
        SceneObject.AnchoredPosition = _rest;
    }
}
