namespace Concentric.Engine;

/// <summary>One call a renderer received, as the recording renderer keeps it.</summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Rect,
    Color Color,
    float Rotation = 0f,
    float Radius = 0f,
    float Thickness = 0f,
    string? Text = null,
    float Size = 0f,
    string? Sprite = null,
    Rect? Clip = null,
    Component? Widget = null,
    bool Relief = false,
    SymbolShape Symbol = SymbolShape.Dot);
