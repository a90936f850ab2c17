namespace Concentric.Integration;

public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
