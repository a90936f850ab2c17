namespace Concentric.UI;

/// <summary>
/// The drawing order of what is on screen, as canvas sorting orders, lowest first: the game scene, the
/// views, the start-up screens (the views rise above them while the privacy terms are asked), the house ads.
/// Inside the views the five layers follow in <see cref="Names"/> order, each above the one before.
/// </summary>
public static class UiLayers
{
    public const int GAME = 0;
    public const int VIEWS = 1;
    public const int STARTUP = 5;
    public const int VIEWS_OVER_STARTUP = 10;
    public const int AD_BANNER = 20;
    public const int AD_OVERLAY = 30;

    // The key chain follows the drawing: the board hears a press last, the views before it, a full-screen
    // ad before them, and the developer's console first, even over a focused text field.
    public const int KEYS_GAME = 0;
    public const int KEYS_VIEWS = 10;
    public const int KEYS_AD_OVERLAY = 30;
    public const int KEYS_CONSOLE = 60;

    /// <summary>The layers of the views container, bottom to top: the index is the <see cref="ViewType"/>.</summary>
    public static readonly string[] Names = { "ScreensLayer", "WidgetsLayer", "DialogsLayer", "LoaderLayer", "LockerLayer" };
}
