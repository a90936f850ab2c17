using System.Numerics;

namespace Concentric.Engine;

/// <summary>Where the gallery puts things and in which colours, so a check of a screenshot can find them.</summary>
public static class GalleryLayout
{
    public static readonly Color Background = Color.ParseHex("#5A6270");
    public static readonly Color LightPanel = Color.ParseHex("#F4F1EA");
    public static readonly Color DarkPanel = Color.ParseHex("#1F2430");
    public static readonly Color Red = Color.ParseHex("#E84A5F");
    public static readonly Color Green = Color.ParseHex("#2A9D8F");
    public static readonly Color Blue = Color.ParseHex("#3A86FF");
    public static readonly Color Yellow = Color.ParseHex("#FFD369");
    public static readonly Color Piece = Color.ParseHex("#00ADB5");
    public static readonly Color TargetIdle = Color.ParseHex("#4E5766");
    public static readonly Color TargetLit = Yellow;
    public static readonly Color TweenArea = Color.ParseHex("#2B303B");
    public static readonly Color DragArea = Color.ParseHex("#343A46");

    public static readonly Rect LightPanelRect = new(40f, 130f, 490f, 1000f);
    public static readonly Rect DarkPanelRect = new(550f, 130f, 490f, 1000f);
    public static readonly Rect TweenAreaRect = new(40f, 1150f, 1000f, 330f);
    public static readonly Rect DragAreaRect = new(40f, 1500f, 1000f, 380f);

    /// <summary>The red square's place inside a panel, from the panel's top-left.</summary>
    public static readonly Rect RedSquareInPanel = new(30f, 30f, 100f, 100f);

    public const float PIECE_RADIUS = 70f;
    public const float TARGET_SIZE = 200f;

    public static readonly Vector2 PieceHome = new(160f, 1700f);

    public static readonly Vector2[] TargetCenters = { new(420f, 1700f), new(650f, 1700f), new(880f, 1700f) };

    /// <summary>A point of the panel's own colour, below everything in it.</summary>
    public static Vector2 PanelProbe(Rect panel) => new(panel.Center.X, panel.Bottom - 10f);

    public static Vector2 RedSquareCenter(Rect panel) => new(panel.X + RedSquareInPanel.Center.X, panel.Y + RedSquareInPanel.Center.Y);

    /// <summary>A point of a drop target that the piece does not cover when it sits on the target.</summary>
    public static Vector2 TargetEdgeProbe(int target) => TargetCenters[target] + new Vector2(TARGET_SIZE / 2f - 12f, 0f);
}
