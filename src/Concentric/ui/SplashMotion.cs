using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The splash's own quiet motion while the game loads behind it: a ripple runs out through the emblem's
/// rings, twice, and its words come up under it. The ripple settles before the loader's cross-fade, so the
/// emblem the loading logo brings in lies exactly over this one. Still under reduced motion.
/// </summary>
public class SplashMotion : Component
{
    /// <summary>How long the ripple runs, from the splash's first frame; it rests from then on.</summary>
    public const float RIPPLE_SECONDS = 1.8f;
    public const float RIPPLE_DEPTH = 0.06f;
    public const float WORDS_IN_SECONDS = 0.5f;

    /// <summary>The emblem's parts from the outside in: the ripple reaches each a little later.</summary>
    public SceneObject[] rings = Array.Empty<SceneObject>();

    public GroupFader? words;

    private float _time;

    protected override void Start() => Apply();

    protected override void Update()
    {
        // Game time, the clock the loader waits on before its cross-fade.
        _time += Runtime.Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        var still = App.Instance != null && App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService { ReducedMotion: true };
        if (words != null)
        {
            words.Alpha = still ? 1f : Math.Clamp(_time / WORDS_IN_SECONDS, 0f, 1f);
        }

        for (var i = 0; i < rings.Length; i++)
        {
            var scale = still ? 1f : 1f + Ripple(_time - i * 0.12f);
            rings[i].LocalScale = new System.Numerics.Vector2(scale, scale);
        }
    }

    /// <summary>Two swells over the ripple's time, easing in and out to rest.</summary>
    public static float Ripple(float time)
    {
        if (time <= 0f || time >= RIPPLE_SECONDS)
        {
            return 0f;
        }

        var t = time / RIPPLE_SECONDS;
        return RIPPLE_DEPTH * MathF.Sin(MathF.PI * t) * MathF.Sin(2f * MathF.Tau * t);
    }
}
