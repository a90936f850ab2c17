/*
 * Gives static access to the running engine's TweenSystem. The To overloads pair a getter and
 * setter with the interpolation for their value type, while Sequence and DelayedCall build
 * sequences; both kinds are added to that system before they are returned. No state is kept here:
 * each call looks the system up again through System, which throws when no runtime is running.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>Creates and controls the running engine's tweens; the engine advances them itself.</summary>
public static class Tweens
{
    public static TweenSystem System =>
        EngineRuntime.Current?.GetSystem<TweenSystem>() ?? throw new InvalidOperationException("No engine runtime is running.");

    public static int ActiveCount => System.ActiveCount;

    public static PropertyTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        System.Add(new PropertyTween<float>(getter, setter, end, duration, LerpFloat));

    public static PropertyTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        System.Add(new PropertyTween<Vector2>(getter, setter, end, duration, Vector2.Lerp));

    public static PropertyTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        System.Add(new PropertyTween<Color>(getter, setter, end, duration, LerpColor));

    public static Sequence Sequence() => System.Add(new Sequence());

    /// <summary>Calls back after a number of game seconds.</summary>
    public static Sequence DelayedCall(float seconds, Action callback)
    {
        // Sequence() has already registered the sequence while it is still empty; the interval is
        // appended before the callback so that the wait comes first.
        var sequence = Sequence();
        sequence.AppendInterval(seconds).AppendCallback(callback);
        return sequence;
    }

    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object target) => System.IsTweening(target);

    /// <summary>
    /// Does not clamp t, so an eased 1.1 takes 10 to 20 as far as 21.
    /// </summary>
    private static float LerpFloat(float from, float to, float t) => from + (to - from) * t;

    // Unclamped, so overshooting eases overshoot colour too; the renderer clamps.
    private static Color LerpColor(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);
}
