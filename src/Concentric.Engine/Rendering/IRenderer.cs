using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// What a drawing backend does for the scene renderer. Coordinates are logical canvas units, y down;
/// rotations are degrees clockwise about a rect's centre.
/// </summary>
public interface IRenderer
{
    ITextMeasurer Measurer { get; }

    void BeginFrame(Vector2 canvasSize, Color background);

    void FillRect(Rect rect, float rotation, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void FillRing(Vector2 center, float radius, float thickness, Color color);

    void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint);

    /// <summary>Draws text[start..start+length] with its top-left at <paramref name="position"/>.</summary>
    void DrawText(string text, int start, int length, Vector2 position, float size, Color color);

    /// <summary>Limits the following draws to a canvas rect, until <see cref="ClearClip"/>.</summary>
    void SetClip(Rect rect);

    void ClearClip();

    void EndFrame();
}
