using System.Buffers.Binary;

namespace Concentric.Desktop;

/// <summary>
/// A look at a font file's table directory before raylib's rasterizer reads it: that one trusts its
/// input, and a damaged or foreign file would crash the game rather than fall back to another font.
/// </summary>
internal static class FontFileCheck
{
    private const uint TRUETYPE = 0x00010000;
    private const uint APPLE_TRUETYPE = 0x74727565; // "true"
    private const uint OPENTYPE_CFF = 0x4F54544F; // "OTTO"
    private const int MAX_TABLES = 64;

    private static readonly string[] _required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Whether the bytes are a TrueType or OpenType font whose tables all lie inside the file, with those a rasterizer needs.</summary>
    public static bool IsSound(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return false;
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (version is not (TRUETYPE or APPLE_TRUETYPE or OPENTYPE_CFF) || count is 0 or > MAX_TABLES || 12 + 16 * count > font.Length)
        {
            return false;
        }

        var tables = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length)
            {
                return false;
            }

            tables.Add(System.Text.Encoding.ASCII.GetString(entry[..4]));
        }

        var outlines = version == OPENTYPE_CFF ? tables.Contains("CFF ") : tables.Contains("glyf") && tables.Contains("loca");
        return outlines && _required.All(tables.Contains);
    }
}
