namespace Concentric.Engine;

public enum DrawKind
{
    Rect = 0,
    RoundedRect = 1,
    Circle = 2,
    Ring = 3,
    Sprite = 4,
    Text = 5,
    Symbol = 6,
    Backdrop = 7,
}
