using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// What a drawing backend does for the scene renderer. Coordinates are logical canvas units, y down;
/// rotations are degrees clockwise about a rect's centre.
/// </summary>
public interface IRenderer
{
    ITextMeasurer Measurer { get; }

    /// <summary>Starts a frame on the backdrop, which fills the whole window, letterbox bars too.</summary>
    void BeginFrame(Vector2 canvasSize, Backdrop backdrop);

    void FillRect(Rect rect, float rotation, Color color);

    /// <summary>A relief draws the rect as a shallow well: a soft shadow inside its top edge, a light rim at its bottom.</summary>
    void FillRoundedRect(Rect rect, float radius, Color color, bool relief = false);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A relief draws the band rounded, lit from the top left, with a highlight.</summary>
    void FillRing(Vector2 center, float radius, float thickness, Color color, bool relief = false);

    /// <summary>A small solid mark inside the circle of the radius.</summary>
    void FillSymbol(Vector2 center, float radius, SymbolShape symbol, Color color);

    /// <summary>The frame's backdrop over a canvas rect, at an opacity.</summary>
    void FillBackdrop(Rect rect, float alpha);

    void DrawSprite(SpriteAsset sprite, Rect rect, float rotation, Color tint);

    /// <summary>Draws text[start..start+length] with its top-left at <paramref name="position"/>.</summary>
    void DrawText(string text, int start, int length, Vector2 position, float size, Color color);

    /// <summary>Limits the following draws to a canvas rect, until <see cref="ClearClip"/>.</summary>
    void SetClip(Rect rect);

    void ClearClip();

    void EndFrame();
}
