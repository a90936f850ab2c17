namespace Concentric.Engine;

public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
    Ring = 3,
    Sprite = 4,

    /// <summary>One of the small marks of <see cref="SymbolShape"/>, filling the rect's inscribed circle.</summary>
    Symbol = 5,

    /// <summary>The frame's backdrop over the rect, so that a full screen shows the same ground as the game.</summary>
    Backdrop = 6,
}
