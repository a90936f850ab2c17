namespace Concentric.Engine;

/// <summary>How much of a frame asynchronous loads may take.</summary>
public enum BackgroundLoadingPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}
