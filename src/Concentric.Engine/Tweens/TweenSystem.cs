namespace Concentric.Engine;

/// <summary>
/// Advances the tweens once per frame after the tasks resumed. A tween whose target (or, in a
/// sequence, a member's target) is destroyed is killed with it.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly EngineRuntime _runtime;

    public TweenSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.ObjectDestroyed += KillTouching;
    }

    public FramePhase Phase => FramePhase.Animate;

    /// <summary>Tweens that stand on their own and are still active.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween.IsActive && tween.Parent == null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _runtime.Time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    public void RunFrame(EngineRuntime runtime)
    {
        var frame = runtime.Time.FrameCount;
        var scaled = (double)runtime.Time.DeltaTime;
        var unscaled = (double)runtime.Time.UnscaledDeltaTime;

        // Tweens created by a callback during this loop join it and start next frame.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent == null && tween.IsActive && tween.CreatedFrame != frame)
            {
                tween.Advance(tween.IgnoreTimeScale ? unscaled : scaled);
            }
        }

        _tweens.RemoveAll(static tween => !tween.IsActive || tween.Parent != null);
    }

    /// <summary>Kills the tweens whose target is this object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var count = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.Parent == null && tween.IsActive && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                count++;
            }
        }

        return count;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var tween in _tweens.ToArray())
        {
            if (tween.Parent == null)
            {
                tween.Kill(complete);
            }
        }
    }

    public bool IsTweening(object target)
    {
        foreach (var tween in _tweens)
        {
            if (tween.Parent == null && tween.IsActive && !tween.IsPaused && Equals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private void KillTouching(SceneObject destroyed)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Parent == null && tween.IsActive && tween.Touches(destroyed))
            {
                tween.Kill();
            }
        }
    }
}
