using System.Numerics;
using Concentric.Engine;

namespace Concentric.Content;

/// <summary>
/// The game's icons, drawn in code as white shapes on a clear ground, so that an image tints them with a
/// theme colour: the HUD's buttons, the best-score crown, the lock, and one picture per booster under the
/// names the booster settings give. The universal booster keeps its own colours: it means "every colour".
/// </summary>
public static class IconSprites
{
    public const string LEVELS = "icon_levels";
    public const string SETTINGS = "icon_settings";
    public const string CROWN = "icon_crown";
    public const string LOCK = "icon_lock";
    public const string VIDEO = "icon_video";
    public const string REROLL = "booster_reroll";
    public const string REMOVE_COLOR = "booster_remove_color";
    public const string UNIVERSAL = "booster_universal";
    public const string HAMMER = "booster_hammer";

    /// <summary>A band of every hue round the sprite's edge, from a third of its radius out: the universal ring's rim.</summary>
    public const string RAINBOW_RIM = "rainbow_rim";
    public const float RAINBOW_RIM_INNER = 1f / 3f;

    /// <summary>Pixels per side: sharp at the largest size the icons are drawn in a full-HD window.</summary>
    public const int SIZE = 128;

    public static void Register(EngineRuntime runtime)
    {
        var icons = new (string Name, Func<float, float, Color> Pixel)[]
        {
            White(LEVELS, Levels), White(SETTINGS, Gear), White(CROWN, Crown), White(LOCK, Lock), White(VIDEO, Video),
            White(REROLL, Reroll), White(REMOVE_COLOR, RemoveColor), White(HAMMER, Hammer), (UNIVERSAL, Universal),
            (RAINBOW_RIM, RainbowRim),
        };

        // Drawing the icons took the longest part of the boot, and the loader shows none of them: they are drawn
        // on workers from here on, and a frame that shows one before it is done waits for that one alone.
        var sprites = icons.Select(icon => new Lazy<SpriteAsset>(() => SpriteAsset.Generate(icon.Name, SIZE, SIZE, icon.Pixel))).ToArray();
        for (var i = 0; i < icons.Length; i++)
        {
            runtime.Resources.Register(icons[i].Name, sprites[i]);
        }

        _ = Task.Run(() => Parallel.ForEach(sprites, sprite => _ = sprite.Value));
    }

    /// <summary>A shape given as a signed distance (in icon units, negative inside) becomes white with a soft edge.</summary>
    private static (string, Func<float, float, Color>) White(string name, Func<Vector2, float> distance) =>
        (name, (u, v) => Color.White.WithAlpha(Coverage(distance(new Vector2(u, v)))));

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance * SIZE, 0f, 1f);

    // ---- the icons, on a unit square with y down ----

    private static float Levels(Vector2 p)
    {
        var d = float.MaxValue;
        foreach (var x in new[] { 0.3f, 0.7f })
        {
            foreach (var y in new[] { 0.3f, 0.7f })
            {
                d = MathF.Min(d, RoundedBox(p - new Vector2(x, y), new Vector2(0.15f, 0.15f), 0.05f));
            }
        }

        return d;
    }

    private static float Gear(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.5f);
        var angle = MathF.Atan2(q.Y, q.X);
        // Eight teeth: the rim swells where the cosine of eight times the angle is high.
        var teeth = Math.Clamp(MathF.Cos(angle * 8f) * 3f, -1f, 1f);
        var outer = q.Length() - (0.33f + 0.06f * teeth);
        var hole = 0.13f - q.Length();
        return MathF.Max(outer * 0.8f, hole);
    }

    private static float Crown(Vector2 p)
    {
        var band = RoundedBox(p - new Vector2(0.5f, 0.73f), new Vector2(0.34f, 0.07f), 0.03f);
        var body = Polygon(p, new Vector2(0.16f, 0.68f), new Vector2(0.12f, 0.3f), new Vector2(0.33f, 0.48f),
            new Vector2(0.5f, 0.22f), new Vector2(0.67f, 0.48f), new Vector2(0.88f, 0.3f), new Vector2(0.84f, 0.68f));
        var jewels = MathF.Min(Circle(p - new Vector2(0.12f, 0.27f), 0.06f),
            MathF.Min(Circle(p - new Vector2(0.5f, 0.19f), 0.06f), Circle(p - new Vector2(0.88f, 0.27f), 0.06f)));
        return MathF.Min(MathF.Min(band, body), jewels);
    }

    private static float Lock(Vector2 p)
    {
        var body = RoundedBox(p - new Vector2(0.5f, 0.66f), new Vector2(0.3f, 0.23f), 0.07f);
        var keyhole = MathF.Min(Circle(p - new Vector2(0.5f, 0.62f), 0.06f), Segment(p, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.76f)) - 0.03f);
        var q = p - new Vector2(0.5f, 0.4f);
        // An arch over the body: its arc above, its legs down into the body.
        var legs = MathF.Max(MathF.Abs(MathF.Abs(q.X) - 0.19f) - 0.06f, q.Y - 0.3f);
        var shackle = q.Y > 0f ? legs : MathF.Abs(q.Length() - 0.19f) - 0.06f;
        return MathF.Max(MathF.Min(body, shackle), -keyhole);
    }

    /// <summary>A play mark: a video plays for the reward.</summary>
    private static float Video(Vector2 p) =>
        Polygon(p, new Vector2(0.34f, 0.22f), new Vector2(0.8f, 0.5f), new Vector2(0.34f, 0.78f)) - 0.04f;

    private static float Reroll(Vector2 p)
    {
        // Two arrows chasing each other round a circle.
        var q = p - new Vector2(0.5f, 0.5f);
        var angle = MathF.Atan2(q.Y, q.X);
        var band = MathF.Abs(q.Length() - 0.28f) - 0.065f;
        var folded = ((angle % MathF.PI) + MathF.PI) % MathF.PI;
        var arc = folded < 0.55f ? float.MaxValue : band;
        var d = arc;
        foreach (var turn in new[] { 0f, MathF.PI })
        {
            var tip = Rotate(new Vector2(0.28f, 0f), 0.55f + turn);
            var along = Rotate(new Vector2(0f, 1f), 0.55f + turn);
            var across = Rotate(new Vector2(1f, 0f), 0.55f + turn);
            var head = Polygon(q, tip - along * 0.13f, tip + across * 0.16f + along * 0.07f, tip - across * 0.16f + along * 0.07f);
            d = MathF.Min(d, head);
        }

        return d;
    }

    private static float RemoveColor(Vector2 p)
    {
        // A drop of paint, struck through.
        var q = p - new Vector2(0.5f, 0.58f);
        var round = Circle(q, 0.24f);
        var point = Polygon(p, new Vector2(0.5f, 0.1f), new Vector2(0.71f, 0.47f), new Vector2(0.29f, 0.47f));
        var drop = MathF.Min(round, point);
        var strike = Segment(p, new Vector2(0.18f, 0.18f), new Vector2(0.82f, 0.86f));
        return MathF.Min(MathF.Max(drop, -(strike - 0.1f)), strike - 0.045f);
    }

    private static float Hammer(Vector2 p)
    {
        // Tilted a little, head up right.
        var q = Rotate(p - new Vector2(0.5f, 0.5f), -0.6f);
        var head = RoundedBox(q - new Vector2(0f, -0.2f), new Vector2(0.28f, 0.1f), 0.04f);
        var handle = RoundedBox(q - new Vector2(0f, 0.12f), new Vector2(0.055f, 0.26f), 0.05f);
        return MathF.Min(head, handle);
    }

    /// <summary>A ring through every hue round a white dot: the ring that counts as every colour.</summary>
    private static Color Universal(float u, float v)
    {
        var q = new Vector2(u - 0.5f, v - 0.5f);
        var ring = MathF.Abs(q.Length() - 0.3f) - 0.11f;
        var hue = (MathF.Atan2(q.Y, q.X) / MathF.Tau + 1f) % 1f;
        var color = Hue(hue);
        var dot = Coverage(Circle(q, 0.1f));
        var alpha = Coverage(ring);
        return alpha > 0f ? color.WithAlpha(alpha) : Color.White.WithAlpha(dot);
    }

    private static Color RainbowRim(float u, float v)
    {
        var q = new Vector2(u - 0.5f, v - 0.5f);
        var (inner, outer) = (0.5f * RAINBOW_RIM_INNER, 0.5f);
        var band = MathF.Abs(q.Length() - (inner + outer) / 2f) - (outer - inner) / 2f;
        var hue = (MathF.Atan2(q.Y, q.X) / MathF.Tau + 1f) % 1f;
        return Hue(hue).WithAlpha(Coverage(band));
    }

    // ---- distance helpers ----

    private static float Circle(Vector2 q, float radius) => q.Length() - radius;

    private static float RoundedBox(Vector2 q, Vector2 half, float radius)
    {
        var d = Vector2.Abs(q) - half + new Vector2(radius, radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a convex or simple polygon given in order.</summary>
    private static float Polygon(Vector2 p, params Vector2[] points)
    {
        var d = Vector2.DistanceSquared(p, points[0]);
        var sign = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c0 = p.Y >= points[i].Y;
            var c1 = p.Y < points[j].Y;
            var c2 = e.X * w.Y > e.Y * w.X;
            if (c0 && c1 && c2 || !c0 && !c1 && !c2)
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d);
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static Color Hue(float h)
    {
        var r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        // Softened towards white, to sit with the muted ring colours.
        return Color.Lerp(new Color(r, g, b), Color.White, 0.15f);
    }
}
