/*
 * Turns sRGB colours into linear light, weighs them into a luminance and compares two luminances;
 * alpha plays no part.
 */
using Concentric.Engine;

namespace Concentric.Tests.Support;

/// <summary>WCAG's relative luminance and contrast ratio, on sRGB colours.</summary>
internal static class ColorMath
{
    public static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double[] Linear(Color c) => new[] { Linear(c.R), Linear(c.G), Linear(c.B) };

    public static double Luminance(double[] c) => 0.2126 * c[0] + 0.7152 * c[1] + 0.0722 * c[2];

    public static double Contrast(Color a, Color b)
    {
        var (x, y) = (Luminance(Linear(a)), Luminance(Linear(b)));
        // Lighter over darker, so argument order does not matter: white on black gives 1.05 / 0.05
        // = 21.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
