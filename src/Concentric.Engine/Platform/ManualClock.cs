namespace Concentric.Engine;

/// <summary>A wall clock that moves only when told, for deterministic runs.</summary>
public sealed class ManualClock(DateTime startUtc) : IClock
{
    public DateTime UtcNow { get; private set; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
