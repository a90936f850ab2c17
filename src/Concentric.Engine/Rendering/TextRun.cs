namespace Concentric.Engine;

/// <summary>A piece of laid-out text of one style: characters of <see cref="TextLayout.Plain"/> at an offset in the rect.</summary>
public readonly record struct TextRun(int Start, int Length, float X, float Y, float Size, Color? Color);
