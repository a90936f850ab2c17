using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// How colours look to people without one kind of cone (Machado, Oliveira and Fernandes, 2009, at full
/// severity, on linear RGB), and WCAG's contrast ratio, so that what must read can be checked for them too.
/// </summary>
public static class ColorVision
{
    public enum Kind
    {
        Typical = 0,
        Protanopia = 1,
        Deuteranopia = 2,
        Tritanopia = 3,
    }

    private static readonly float[][] _matrices =
    {
        new[] { 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f },
        new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    public static Color Simulate(Color color, Kind kind)
    {
        var m = _matrices[(int)kind];
        var (r, g, b) = (Linear(color.R), Linear(color.G), Linear(color.B));
        return new Color(
            Encoded(m[0] * r + m[1] * g + m[2] * b),
            Encoded(m[3] * r + m[4] * g + m[5] * b),
            Encoded(m[6] * r + m[7] * g + m[8] * b),
            color.A);
    }

    /// <summary>WCAG's relative luminance of an sRGB colour.</summary>
    public static float Luminance(Color color) => 0.2126f * Linear(color.R) + 0.7152f * Linear(color.G) + 0.0722f * Linear(color.B);

    /// <summary>WCAG's contrast ratio, 1 to 21.</summary>
    public static float Contrast(Color a, Color b)
    {
        var (x, y) = (Luminance(a), Luminance(b));
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    /// <summary>The lowest contrast of two colours over the typical vision and the three simulated ones.</summary>
    public static float WorstContrast(Color a, Color b)
    {
        var worst = float.MaxValue;
        foreach (var kind in Enum.GetValues<Kind>())
        {
            worst = MathF.Min(worst, Contrast(Simulate(a, kind), Simulate(b, kind)));
        }

        return worst;
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Encoded(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }
}
