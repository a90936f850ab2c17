using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// The ground behind every widget: a vertical gradient over the canvas's height, lit towards white round
/// a point. Beyond the canvas (the letterbox bars) it goes on the same way, the gradient held at its ends,
/// so the bars continue the picture instead of framing it in black.
/// </summary>
public readonly record struct Backdrop(Color Top, Color Bottom, Vector2 GlowCenter = default, float GlowRadius = 0f, float GlowStrength = 0f)
{
    public static Backdrop Flat(Color color) => new(color, color);

    /// <summary>The colour at a canvas point (any point, inside the canvas or beyond it), opaque.</summary>
    public Color ColorAt(Vector2 point, float canvasHeight)
    {
        var t = canvasHeight > 0f ? Math.Clamp(point.Y / canvasHeight, 0f, 1f) : 0f;
        var ground = Color.Lerp(Top, Bottom, t);
        return Color.Lerp(ground, Color.White, GlowStrength * Glow(point)).WithAlpha(1f);
    }

    /// <summary>How much of the glow reaches a point: 1 at its centre, easing to 0 at its radius.</summary>
    public float Glow(Vector2 point)
    {
        if (GlowRadius <= 0f)
        {
            return 0f;
        }

        var offset = (point - GlowCenter) / GlowRadius;
        var falloff = MathF.Max(1f - offset.LengthSquared(), 0f);
        return falloff * falloff;
    }
}
