using System.Numerics;
using Concentric.Engine;

namespace Concentric.WindowTests.Support;

/// <summary>Colours of a screenshot at canvas points, found through the letterbox of the screenshot's size.</summary>
public static class Pixels
{
    public static (byte R, byte G, byte B) At(Png png, Vector2 canvasPoint)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var window = letterbox.ToWindow(canvasPoint);
        return png[(int)window.X, (int)window.Y];
    }

    public static void AssertColorAt(Png png, Vector2 canvasPoint, Color expected, string what, int tolerance = 6)
    {
        var actual = At(png, canvasPoint);
        var (r, g, b) = ((int)Math.Round(expected.R * 255f), (int)Math.Round(expected.G * 255f), (int)Math.Round(expected.B * 255f));
        var close = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(close, $"{what}: expected {expected.ToHex()} at canvas {canvasPoint}, found #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    /// <summary>The theme's backdrop at a canvas point, where nothing is drawn over it.</summary>
    public static Color Backdrop(UI.ThemeColors theme, Vector2 canvasPoint) => theme.Backdrop.ColorAt(canvasPoint, 1920f);

    /// <summary>What a translucent colour drawn over an opaque one shows.</summary>
    public static Color Over(Color top, Color below) => Color.Lerp(below, top.WithAlpha(1f), top.A);

    /// <summary>How many pixels of a canvas square around a point differ clearly from a colour: something is drawn there.</summary>
    public static int PixelsUnlike(Png png, Vector2 canvasCenter, float canvasSide, Color unlike)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var from = letterbox.ToWindow(canvasCenter - new Vector2(canvasSide / 2f));
        var to = letterbox.ToWindow(canvasCenter + new Vector2(canvasSide / 2f));
        var (r, g, b) = ((int)Math.Round(unlike.R * 255f), (int)Math.Round(unlike.G * 255f), (int)Math.Round(unlike.B * 255f));
        var count = 0;
        for (var y = Math.Max(0, (int)from.Y); y < Math.Min(png.Height, (int)to.Y); y++)
        {
            for (var x = Math.Max(0, (int)from.X); x < Math.Min(png.Width, (int)to.X); x++)
            {
                var pixel = png[x, y];
                if (Math.Abs(pixel.R - r) + Math.Abs(pixel.G - g) + Math.Abs(pixel.B - b) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
