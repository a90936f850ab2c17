namespace Concentric.Integration;

public enum HouseAdKind
{
    Interstitial = 0,
    Rewarded = 1,
}
