namespace Concentric.Engine;

/// <summary>One animated property of a clip: a child path ("" for the player's own object) and a curve over clip seconds.</summary>
public sealed record ClipTrack(string Path, ClipProperty Property, EasingCurve Curve);
