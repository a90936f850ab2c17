namespace Concentric.Desktop;

/// <summary>
/// Turns a window size in device-independent pixels into the window system's units on a monitor: scaled
/// by the monitor's content scale and, where it would not fit, shrunk to the monitor keeping its shape.
/// </summary>
internal static class WindowFit
{
    /// <summary>
    /// raylib cannot ask for the work area, so this much of the monitor is left for panels, docks and the
    /// window's own decorations: across, and (title bar, top panel, dock) down.
    /// </summary>
    public const int MARGIN_ACROSS_DIP = 32;
    public const int MARGIN_DOWN_DIP = 112;

    public const float MIN_SCALE = 0.5f;
    public const float MAX_SCALE = 8f;

    /// <summary>A content scale the window can use: a missing or absurd one counts as 1.</summary>
    public static float SaneScale(float scale) => float.IsFinite(scale) && scale >= MIN_SCALE && scale <= MAX_SCALE ? scale : 1f;

    /// <summary>A size or position in window units, from device-independent pixels.</summary>
    public static int ToUnits(int dip, float unitsPerDip) => (int)MathF.Round(dip * unitsPerDip);

    /// <summary>Device-independent pixels, from a size or position in window units.</summary>
    public static int ToDip(int units, float unitsPerDip) => (int)MathF.Round(units / unitsPerDip);

    /// <summary>
    /// The window's size in window units for a size in device-independent pixels, fitted into the monitor
    /// (in window units; 0 where it is not known) less the margins, with the same shape. It never goes
    /// below the smallest side a window may have.
    /// </summary>
    public static (int Width, int Height) Fit(int dipWidth, int dipHeight, float unitsPerDip, int monitorWidth, int monitorHeight)
    {
        var width = dipWidth * unitsPerDip;
        var height = dipHeight * unitsPerDip;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var roomWidth = monitorWidth - MARGIN_ACROSS_DIP * unitsPerDip;
            var roomHeight = monitorHeight - MARGIN_DOWN_DIP * unitsPerDip;
            var shrink = MathF.Min(1f, MathF.Min(roomWidth / width, roomHeight / height));
            width *= shrink;
            height *= shrink;
        }

        var smallest = CommandLine.MIN_WINDOW_SIDE * unitsPerDip;
        return ((int)MathF.Round(MathF.Max(width, smallest)), (int)MathF.Round(MathF.Max(height, smallest)));
    }

    /// <summary>
    /// A stored position moved just enough for the window to lie on its monitor, less the room the margin
    /// leaves below; a window larger than the monitor keeps its top left corner on it.
    /// </summary>
    public static (int X, int Y) KeepOn(int x, int y, int width, int height, float unitsPerDip, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        var bottom = monitorY + monitorHeight - (int)MathF.Round(MARGIN_DOWN_DIP * unitsPerDip / 2f);
        return (Math.Max(monitorX, Math.Min(x, monitorX + monitorWidth - width)), Math.Max(monitorY, Math.Min(y, bottom - height)));
    }

    /// <summary>Where a window of the size goes on a monitor: in its middle, or at its top left where it is larger.</summary>
    public static (int X, int Y) Centre(int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (monitorX + Math.Max(0, (monitorWidth - width) / 2), monitorY + Math.Max(0, (monitorHeight - height) / 2));
}
