namespace Concentric.Engine;

/// <summary>
/// Something that changes over time: a value from its current state to an end over a duration with
/// easing, or a <see cref="Sequence"/> of them. A tween starts advancing on the frame after it was
/// created; its start value is taken when it begins (after its delay). Setters return the tween so
/// calls chain.
/// </summary>
public abstract class Tween
{
    // Float frame steps add up to a hair under the duration; within this they count as there.
    internal const double EPSILON = 1e-5;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;
    private double _elapsed;
    private int _lastLoop;

    public object? Target { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public EasingCurve? Curve { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Advances with real time, ignoring the time scale.</summary>
    public bool IgnoreTimeScale { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public bool HasStarted { get; private set; }

    /// <summary>Seconds of all loops; infinity for an endless tween.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Seconds advanced since it began, after the delay.</summary>
    public double Elapsed => Math.Max(0.0, _elapsed - Delay);

    internal Sequence? Parent { get; set; }

    internal long CreatedFrame { get; set; }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        Curve = null;
        return this;
    }

    public Tween SetEase(EasingCurve curve)
    {
        Curve = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        EnsureNotStarted();
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        EnsureNotStarted();
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween OnKill(Action callback)
    {
        _onKill += callback;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween where it is, or first jumps it to its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete && Loops >= 0)
        {
            Goto(TotalDuration);
        }

        IsKilled = true;
        Invoke(_onKill, "OnKill");
    }

    /// <summary>Jumps an ending tween to its end now, firing what it would have fired.</summary>
    public void Complete()
    {
        if (IsActive && Loops >= 0)
        {
            Goto(TotalDuration);
        }
    }

    /// <summary>A wait for stepwise tasks: resumes once the tween completed or was killed.</summary>
    public CustomWait WaitForCompletion() => new WaitWhile(() => IsActive);

    /// <summary>True when the tween changes this scene object or one of its components.</summary>
    internal virtual bool Touches(SceneObject sceneObject) => TargetIs(Target, sceneObject);

    internal static bool TargetIs(object? target, SceneObject sceneObject) =>
        target == sceneObject || target is Component component && component.SceneObject == sceneObject;

    /// <summary>Advances a tween that stands on its own.</summary>
    internal void Advance(double seconds)
    {
        if (IsPaused || !IsActive)
        {
            return;
        }

        _elapsed += seconds;
        var time = _elapsed - Delay;
        if (time >= 0.0 || Delay <= 0f)
        {
            Goto(Math.Max(0.0, time));
        }
    }

    /// <summary>Puts the tween at a time after its delay; sequences drive their members through this.</summary>
    internal void Goto(double time)
    {
        if (IsKilled)
        {
            return;
        }

        if (Target != null && Component.IsGone(Target))
        {
            Kill();
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
            Invoke(_onStart, "OnStart");
        }

        var done = Loops >= 0 && time >= TotalDuration - EPSILON;
        int loop;
        double position;
        if (done)
        {
            loop = Loops - 1;
            position = Duration;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            position = 0.0;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue, Math.Floor(time / Duration));
            position = time - (double)loop * Duration;
        }

        if (loop != _lastLoop && Duration > 0f)
        {
            // Finish the loop that was passed before the next one starts.
            if (loop > _lastLoop)
            {
                Render(LoopEnd(loop - 1));
            }

            _lastLoop = loop;
            OnLoopStart();
        }

        var normalized = Duration > 0f ? (float)(position / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            normalized = 1f - normalized;
        }

        Render(normalized);
        Invoke(_onUpdate, "OnUpdate");
        if (done && !IsComplete)
        {
            IsComplete = true;
            Invoke(_onComplete, "OnComplete");
        }
    }

    /// <summary>Back to the state before it began, for a sequence that loops again.</summary>
    internal void Rewind()
    {
        if (HasStarted && !IsKilled)
        {
            Render(0f);
        }

        IsComplete = false;
        _lastLoop = 0;
        OnLoopStart();
    }

    private float LoopEnd(int loop) => LoopType == LoopType.Yoyo && loop % 2 == 1 ? 0f : 1f;

    private void Render(float normalized) => Apply(Curve?.Evaluate(normalized) ?? Easing.Evaluate(Ease, normalized), normalized);

    /// <summary>Takes the start values; called once, when the tween begins.</summary>
    protected abstract void Begin();

    /// <summary>Shows the tween at an eased fraction (and the raw fraction of the loop).</summary>
    protected abstract void Apply(float eased, float normalized);

    protected virtual void OnLoopStart()
    {
    }

    protected void EnsureNotStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("A tween cannot be changed that way once it has started.");
        }
    }

    private static void Invoke(Action? callback, string what)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Tween {what} failed");
        }
    }
}
