using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Which mark each ring colour carries, and in which ink: white or near black, whichever stands further
/// from the colour for the typical eye and for the three colour-vision deficiencies alike.
/// </summary>
public static class ColorSymbols
{
    /// <summary>The marks in the order of the colours; a longer palette starts them again.</summary>
    public static readonly SymbolShape[] Order =
    {
        SymbolShape.Dot, SymbolShape.Bar, SymbolShape.Triangle, SymbolShape.Square,
        SymbolShape.Cross, SymbolShape.Star, SymbolShape.Diamond,
    };

    /// <summary>The mark's size: its circle's diameter, in canvas units. Every mark spans at least 28 of it.</summary>
    public const float MARK = 36f;

    /// <summary>The disc of the ring's colour that a mark sits on where the ring's band is thinner than the mark.</summary>
    public const float BADGE = 46f;

    public static readonly Color DarkInk = Color.ParseHex("#14161C");

    public static SymbolShape For(int colorIndex) => Order[((colorIndex % Order.Length) + Order.Length) % Order.Length];

    public static Color InkOn(Color ring)
    {
        var opaque = ring.WithAlpha(1f);
        return ColorVision.WorstContrast(Color.White, opaque) >= ColorVision.WorstContrast(DarkInk, opaque) ? Color.White : DarkInk;
    }
}
