namespace Concentric.Desktop;

/// <summary>Glyphs rasterized by raylib from a font file, not yet packed into a texture.</summary>
internal sealed record GlyphData(string Path, nint Glyphs, int Count);
