namespace Concentric.Engine;

/// <summary>Draws a filled shape or a sprite over its object's rect.</summary>
public class Image : Component, IGraphic
{
    private string? _resolvedName;
    private SpriteAsset? _resolved;

    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of a ring's band, in canvas units.</summary>
    public float RingThickness { get; set; } = 10f;

    /// <summary>
    /// Drawn with light and depth: a ring as a rounded band lit from the top left with a highlight, a
    /// rounded rectangle as a shallow well (a soft shadow inside its top edge and a light rim at its bottom).
    /// </summary>
    public bool Relief { get; set; }

    /// <summary>The mark drawn by the symbol shape.</summary>
    public SymbolShape Symbol { get; set; }

    /// <summary>Resource path of the sprite drawn by the sprite shape.</summary>
    public string? Sprite { get; set; }

    /// <summary>Whether pointer input can hit this image.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies the colour; widgets such as a button tint their image through it.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color EffectiveColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    internal SpriteAsset? ResolveSprite(ResourceStore resources)
    {
        // A sprite not found yet is looked for again: it may be registered later.
        if (!ReferenceEquals(Sprite, _resolvedName) || _resolved == null)
        {
            _resolvedName = Sprite;
            _resolved = null;
            if (!string.IsNullOrEmpty(Sprite))
            {
                try
                {
                    _resolved = resources.Load<SpriteAsset>(Sprite);
                }
                catch (ArgumentException exception)
                {
                    Log.Warning($"Sprite of '{Name}': {exception.Message}");
                }
            }
        }

        return _resolved;
    }
}
