/*
 * Looks up the current runtime at each access, so no clock is kept here; the frame values throw
 * InvalidOperationException when no runtime runs.
 */
namespace Concentric.Engine;

/// <summary>The running engine's frame clocks.</summary>
public static class Time
{
    private static FrameTime Clock => EngineRuntime.Current?.Time ?? throw new InvalidOperationException("No engine runtime is running.");

    public static float GameTime => Clock.GameTime;

    public static float RealTime => Clock.RealTime;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>
    /// Falls back to the system time instead of throwing without a runtime.
    /// </summary>
    public static DateTime UtcNow => EngineRuntime.Current?.Clock.UtcNow ?? DateTime.UtcNow;
}
