using Concentric.Engine;

namespace Concentric.Data;

/// <summary>Unix timestamps in whole seconds.</summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The engine's wall clock: the real UTC time, or a test's fixed clock.</summary>
    public static Func<DateTime> CurrentGetTimeMethod { get; set; } = () => Time.UtcNow;

    /// <summary>Seconds added to every timestamp.</summary>
    public static int DeltaTime { get; set; }

    /// <summary>Seconds since <see cref="Epoch"/>, rounded half to even, plus <see cref="DeltaTime"/>; the unit must be "s".</summary>
    public static int GetTimestamp(string unit)
    {
        if (unit != "s")
        {
            throw new ArgumentException($"Unknown timestamp unit '{unit}'; only \"s\" is supported.", nameof(unit));
        }

        var seconds = (CurrentGetTimeMethod().ToUniversalTime() - Epoch).TotalSeconds;
        return checked((int)Math.Round(seconds, MidpointRounding.ToEven) + DeltaTime);
    }
}
