using System.Globalization;
using System.Text;
using Concentric.UI;
using EngineColor = Concentric.Engine.Color;

namespace Concentric.Tools.IconGen;

/// <summary>
/// The program's icon: the game's emblem (its three rings and the dot, in the light theme's colours, as
/// the loading screen shows it) on a rounded tile of the canvas colour. Drawn as SVG, and rasterized
/// here with 4 x 4 samples a pixel so that every size comes out the same on any machine.
/// </summary>
public static class LogoIcon
{
    /// <summary>The tile's margin and corner radius, and the emblem's size, as fractions of the icon.</summary>
    public const float TILE_MARGIN = 0.04f;
    public const float TILE_CORNER = 0.18f;
    public const float EMBLEM_SIZE = 0.72f;

    private const int SAMPLES = 4;

    /// <summary>The icon as straight-alpha RGBA bytes, row by row from the top.</summary>
    public static byte[] Rasterize(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (var sy = 0; sy < SAMPLES; sy++)
                {
                    for (var sx = 0; sx < SAMPLES; sx++)
                    {
                        // A point in icon units, 0 to 1 across.
                        var u = (x + (sx + 0.5f) / SAMPLES) / size;
                        var v = (y + (sy + 0.5f) / SAMPLES) / size;
                        if (ColorAt(u, v) is { } color)
                        {
                            r += color.R;
                            g += color.G;
                            b += color.B;
                            a += 1f;
                        }
                    }
                }

                var i = (y * size + x) * 4;
                if (a > 0f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                    pixels[i + 3] = ToByte(a / (SAMPLES * SAMPLES));
                }
            }
        }

        return pixels;
    }

    /// <summary>What covers a point of the icon (0 to 1 across, y down), topmost first; none outside the tile.</summary>
    public static EngineColor? ColorAt(float u, float v)
    {
        var (dx, dy) = (u - 0.5f, v - 0.5f);
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        if (distance <= EMBLEM_SIZE * ViewKit.EMBLEM_DOT / 2f)
        {
            return Theme.Light.Ink;
        }

        for (var i = ViewKit.EMBLEM_RINGS - 1; i >= 0; i--)
        {
            var (outer, inner) = Ring(i);
            if (distance <= outer && distance >= inner)
            {
                return Theme.Light.Rings[i];
            }
        }

        return InTile(u, v) ? Theme.Light.Background : null;
    }

    /// <summary>The outer and inner radius of ring i, 0 the largest, in icon units.</summary>
    public static (float Outer, float Inner) Ring(int i)
    {
        var outer = EMBLEM_SIZE * (1f - i * ViewKit.EMBLEM_RING_STEP) / 2f;
        return (outer, outer - EMBLEM_SIZE * ViewKit.EMBLEM_RING_THICKNESS);
    }

    /// <summary>The icon as an SVG document, on a 256-unit square.</summary>
    public static string Svg()
    {
        const float SIDE = 256f;
        var text = new StringBuilder();
        text.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 256 256\">\n");
        text.Append("  <title>Concentric</title>\n");
        var tile = TILE_MARGIN * SIDE;
        text.Append(CultureInfo.InvariantCulture, $"  <rect x=\"{N(tile)}\" y=\"{N(tile)}\" width=\"{N(SIDE - 2 * tile)}\" height=\"{N(SIDE - 2 * tile)}\" rx=\"{N(TILE_CORNER * SIDE)}\" fill=\"{Hex(Theme.Light.Background)}\"/>\n");
        for (var i = 0; i < ViewKit.EMBLEM_RINGS; i++)
        {
            var (outer, inner) = Ring(i);
            text.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"128\" cy=\"128\" r=\"{N((outer + inner) / 2f * SIDE)}\" fill=\"none\" stroke=\"{Hex(Theme.Light.Rings[i])}\" stroke-width=\"{N((outer - inner) * SIDE)}\"/>\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"128\" cy=\"128\" r=\"{N(EMBLEM_SIZE * ViewKit.EMBLEM_DOT / 2f * SIDE)}\" fill=\"{Hex(Theme.Light.Ink)}\"/>\n");
        text.Append("</svg>\n");
        return text.ToString();
    }

    private static bool InTile(float u, float v)
    {
        // The distance past the rounded rectangle's inner corner box, as the game's shader measures it.
        var half = 0.5f - TILE_MARGIN;
        var qx = MathF.Abs(u - 0.5f) - half + TILE_CORNER;
        var qy = MathF.Abs(v - 0.5f) - half + TILE_CORNER;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - TILE_CORNER <= 0f;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static string N(float value) => Math.Round(value, 2).ToString(CultureInfo.InvariantCulture);

    private static string Hex(EngineColor color) => $"#{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}";
}
