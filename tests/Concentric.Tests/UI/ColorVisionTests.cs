using Concentric.Engine;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The colour-vision simulation and the contrast ratio against a plain reference written out here.</summary>
public class ColorVisionTests
{
    // Machado, Oliveira and Fernandes (2009) at full severity, rows of linear RGB.
    private static readonly Dictionary<ColorVision.Kind, double[,]> _reference = new()
    {
        [ColorVision.Kind.Typical] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [ColorVision.Kind.Protanopia] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        [ColorVision.Kind.Deuteranopia] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        [ColorVision.Kind.Tritanopia] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    // Primaries (each matrix entry alone), the palette's colours and two very dark ones (the straight part of sRGB).
    private static readonly string[] _colors =
    {
        "#FF0000", "#00FF00", "#0000FF", "#332288", "#117733", "#CC6677", "#AA4499", "#999933", "#882255",
        "#7A6FD6", "#EE99A0", "#DDCC77", "#080402", "#020408", "#FFFFFF", "#000000",
    };

    public static TheoryData<string> Colors => new(_colors);

    private static double Encode(double c)
    {
        c = Math.Clamp(c, 0.0, 1.0);
        return c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
    }

    [Theory]
    [MemberData(nameof(Colors))]
    public void Each_vision_turns_a_colour_as_the_published_matrices_do(string hex)
    {
        var color = Color.ParseHex(hex);
        var linear = ColorMath.Linear(color);
        foreach (var (kind, m) in _reference)
        {
            var seen = ColorVision.Simulate(color, kind);
            for (var row = 0; row < 3; row++)
            {
                var expected = Encode(m[row, 0] * linear[0] + m[row, 1] * linear[1] + m[row, 2] * linear[2]);
                var actual = row switch { 0 => seen.R, 1 => seen.G, _ => seen.B };
                Assert.True(Math.Abs(expected - actual) < 1e-4, $"{hex} under {kind}, channel {row}: {actual} instead of {expected}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Colors))]
    public void The_contrast_ratio_is_the_wcag_one(string hex)
    {
        var color = Color.ParseHex(hex);
        foreach (var other in new[] { Color.White, Color.Black, Color.ParseHex("#1F232B"), Color.ParseHex("#07050A") })
        {
            Assert.Equal(ColorMath.Contrast(color, other), ColorVision.Contrast(color, other), 3);
            Assert.Equal(ColorMath.Contrast(color, other), ColorVision.Contrast(other, color), 3);
        }
    }

    [Fact]
    public void The_worst_contrast_is_the_lowest_over_the_four_visions()
    {
        // Red and green read apart by lightness for the typical eye, hardly at all without red cones.
        var (red, green) = (Color.ParseHex("#D03030"), Color.ParseHex("#30A030"));
        var each = Enum.GetValues<ColorVision.Kind>().Select(kind => ColorVision.Contrast(ColorVision.Simulate(red, kind), ColorVision.Simulate(green, kind))).ToList();
        Assert.Equal(each.Min(), ColorVision.WorstContrast(red, green), 4);
        Assert.NotEqual(each[0], each.Min());
        Assert.Equal(21f, ColorVision.WorstContrast(Color.White, Color.Black), 2);
    }
}
