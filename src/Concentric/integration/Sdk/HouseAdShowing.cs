namespace Concentric.Integration;

/// <summary>The full-screen house ad on screen now.</summary>
public sealed class HouseAdShowing(HouseAdKind kind, string adUnitId, float shownAt)
{
    public HouseAdKind Kind { get; } = kind;

    public string AdUnitId { get; } = adUnitId;

    /// <summary>Real seconds since start when the ad appeared.</summary>
    public float ShownAt { get; } = shownAt;

    public bool RewardGranted { get; set; }
}
