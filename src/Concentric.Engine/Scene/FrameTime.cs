namespace Concentric.Engine;

/// <summary>The frame clocks: game time follows the time scale, real time does not.</summary>
public sealed class FrameTime
{
    /// <summary>A long stall (a dragged window, a debugger) must not jump game time by seconds.</summary>
    public const float MAX_GAME_DELTA = 1f / 3f;

    /// <summary>Frame steps rarely add up exactly (3 x 1/30 is just under 0.1): deadlines allow this much.</summary>
    public const double EPSILON = 1e-6;

    private float _timeScale = 1f;

    public long FrameCount { get; private set; }

    public double GameTimeExact { get; private set; }

    public double RealTimeExact { get; private set; }

    /// <summary>Seconds of game time since start, constant within one frame.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Seconds of real time since start, constant within one frame.</summary>
    public float RealTime => (float)RealTimeExact;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            }

            _timeScale = value;
        }
    }

    internal void Advance(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        RealTimeExact += realDelta;
        DeltaTime = Math.Min((float)realDelta, MAX_GAME_DELTA) * _timeScale;
        GameTimeExact += DeltaTime;
    }
}
