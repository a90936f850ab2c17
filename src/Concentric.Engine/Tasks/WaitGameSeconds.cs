namespace Concentric.Engine;

/// <summary>Waits the given seconds of game time (follows the time scale).</summary>
public sealed class WaitGameSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
