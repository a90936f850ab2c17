namespace Concentric.Engine;

/// <summary>Draws a filled shape or a sprite over its object's rect.</summary>
public class Image : Component
{
    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of a ring's band, in canvas units.</summary>
    public float RingThickness { get; set; } = 10f;

    /// <summary>Name of the sprite drawn by the sprite shape.</summary>
    public string? Sprite { get; set; }

    /// <summary>Whether pointer input can hit this image.</summary>
    public bool RaycastTarget { get; set; } = true;
}
