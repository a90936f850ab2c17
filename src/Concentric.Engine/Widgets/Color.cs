/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. ParseHex wraps
 * TryParseHex, which builds its result through FromBytes, and ToHex goes the other way through
 * Byte. The constructor does not limit components, so values outside 0..1 are kept and only
 * clamped in the text ToHex writes.
 */
using System.Globalization;

namespace Concentric.Engine;

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.R + (to.R - from.R) * t,
            from.G + (to.G - from.G) * t,
            from.B + (to.B - from.B) * t,
            from.A + (to.A - from.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure all four components are 0, alpha included, since default bypasses the
        // constructor's alpha of 1.
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        // Each cast keeps the lowest byte after the shift: #FF8000 gives 255, 128 and 0.
        color = text.Length == 7
            ? FromBytes((byte)(value >> 16), (byte)(value >> 8), (byte)value)
            : FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color ParseHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>
    /// An alpha of 0.999 still takes the eight-digit form, ending in FF.
    /// </summary>
    public string ToHex() => A >= 1f
        ? string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    private static byte Byte(float component) => (byte)Math.Round(Math.Clamp(component, 0f, 1f) * 255f);
}
