namespace Concentric.Desktop;

/// <summary>The fonts being found and rasterized in the background.</summary>
internal sealed record FontLoading(Task<GlyphData?> Main, Task<GlyphData?> Thai);
