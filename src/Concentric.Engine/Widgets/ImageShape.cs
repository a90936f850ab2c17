/*
 * Selects what an Image draws; an Image starts as Rectangle.
 */
namespace Concentric.Engine;

public enum ImageShape
{
    Rectangle = 0,
    RoundedRectangle = 1,
    Circle = 2,
    Ring = 3,
    Sprite = 4,
}
