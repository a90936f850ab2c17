using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>Glyphs rasterized from a font file and packed into an atlas image, not yet a texture.</summary>
internal sealed record GlyphData(string Path, nint Glyphs, nint Recs, int Count, Image Atlas);
