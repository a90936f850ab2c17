namespace Concentric.UI;

/// <summary>Build indices of the scenes.</summary>
public static class Scenes
{
    public const int PRELOADER = 0;
    public const int LEVEL_LOADER = 1;
    public const int GAME = 1;
}
