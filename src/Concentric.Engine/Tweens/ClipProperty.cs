namespace Concentric.Engine;

/// <summary>What a clip track animates on its object.</summary>
public enum ClipProperty
{
    /// <summary>The group fader's alpha, or else the image's or text's colour alpha.</summary>
    Alpha = 0,
    Scale,
    ScaleX,
    ScaleY,
    AnchoredPositionX,
    AnchoredPositionY,
    Rotation,
}
