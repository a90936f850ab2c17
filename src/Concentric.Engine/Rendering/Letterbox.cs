using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Fits the logical canvas into a window of any size, keeping its aspect: the canvas is scaled
/// uniformly and centred, bars fill the rest. Maps points both ways.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(Vector2 canvasSize, Vector2 windowSize)
    {
        CanvasSize = canvasSize;
        WindowSize = windowSize;
        Scale = canvasSize.X <= 0 || canvasSize.Y <= 0 || windowSize.X <= 0 || windowSize.Y <= 0
            ? 0f
            : MathF.Min(windowSize.X / canvasSize.X, windowSize.Y / canvasSize.Y);
        Offset = (windowSize - canvasSize * Scale) / 2f;
    }

    public Vector2 CanvasSize { get; }

    public Vector2 WindowSize { get; }

    /// <summary>Window units per canvas unit; 0 for an empty window.</summary>
    public float Scale { get; }

    /// <summary>Where the canvas origin sits in the window.</summary>
    public Vector2 Offset { get; }

    /// <summary>The canvas area in window units.</summary>
    public Rect Viewport => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ToCanvas(Vector2 windowPoint) => Scale > 0f ? (windowPoint - Offset) / Scale : Vector2.Zero;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;

    public Rect ToWindow(Rect canvasRect) =>
        new(canvasRect.X * Scale + Offset.X, canvasRect.Y * Scale + Offset.Y, canvasRect.Width * Scale, canvasRect.Height * Scale);
}
