namespace Concentric.Engine;

/// <summary>Source of the wall-clock time in UTC.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
