namespace Concentric.Engine;

/// <summary>Waits the given seconds of real time (ignores the time scale).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
