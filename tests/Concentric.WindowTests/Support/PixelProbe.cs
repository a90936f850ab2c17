using System.Numerics;
using Concentric.Engine;

namespace Concentric.WindowTests.Support;

/// <summary>Colours of a screenshot at canvas points, found through the letterbox of the screenshot's size.</summary>
public static class PixelProbe
{
    public static (byte R, byte G, byte B) Rgb(Color color) =>
        ((byte)Math.Round(color.R * 255f), (byte)Math.Round(color.G * 255f), (byte)Math.Round(color.B * 255f));

    /// <summary>What a translucent colour drawn over an opaque one shows.</summary>
    public static Color Over(Color top, Color below) => Color.Lerp(below, top.WithAlpha(1f), top.A);

    public static (int X, int Y) Pixel(Png png, Vector2 canvasPoint)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var window = letterbox.ToWindow(canvasPoint);
        return ((int)window.X, (int)window.Y);
    }

    public static void AssertColorAt(Png png, Vector2 canvasPoint, Color expected, string what, int tolerance = 6)
    {
        var (x, y) = Pixel(png, canvasPoint);
        var actual = png[x, y];
        var (r, g, b) = Rgb(expected);
        var close = Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
        Assert.True(close, $"{what}: expected {expected.ToHex()} at canvas {canvasPoint} (pixel {x},{y}), found #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    /// <summary>How many pixels of a canvas square around a point differ clearly from a colour: something is drawn there.</summary>
    public static int PixelsUnlike(Png png, Vector2 canvasCenter, float canvasSide, Color unlike)
    {
        var (left, top) = Pixel(png, canvasCenter - new Vector2(canvasSide / 2f));
        var (right, bottom) = Pixel(png, canvasCenter + new Vector2(canvasSide / 2f));
        var (r, g, b) = Rgb(unlike);
        var count = 0;
        for (var y = Math.Max(0, top); y < Math.Min(png.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(png.Width, right); x++)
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
