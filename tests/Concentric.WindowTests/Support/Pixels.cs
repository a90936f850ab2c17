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
}
