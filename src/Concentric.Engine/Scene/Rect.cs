/*
 * Derives the far edges, centre and hit test from a top-left corner and a size.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>An axis-aligned rectangle on the y-down canvas.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(Right, Bottom);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>
    /// All four edges count as inside, so touching rects share their border points.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}
