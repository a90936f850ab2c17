using System.Buffers.Binary;
using Concentric.Desktop;

namespace Concentric.Tests.Desktop;

public sealed class FontFileCheckTests
{
    private static readonly string _fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("NotoSansThai-Regular.ttf")]
    public void The_shipped_fonts_pass(string file) =>
        Assert.True(FontFileCheck.IsSound(File.ReadAllBytes(Path.Combine(_fonts, file))));

    [Fact]
    public void An_opentype_font_with_cff_outlines_passes()
    {
        var font = File.ReadAllBytes(Path.Combine(_fonts, "DejaVuSans.ttf"));
        var cff = Rename(Header(font, bytes => BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x4F54544F)), BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4)), "glyf", "CFF ");

        Assert.True(FontFileCheck.IsSound(cff));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("short")]
    [InlineData("truncated")]
    [InlineData("directory cut short")]
    [InlineData("table past the end")]
    [InlineData("huge table count")]
    [InlineData("no cmap")]
    [InlineData("no outlines")]
    [InlineData("cff without its table")]
    [InlineData("wrong version")]
    public void A_damaged_or_foreign_file_is_refused_before_the_rasterizer_reads_it(string damage)
    {
        var font = File.ReadAllBytes(Path.Combine(_fonts, "DejaVuSans.ttf"));
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var bytes = damage switch
        {
            "text" => "not a font"u8.ToArray(),
            "short" => font[..11],
            "truncated" => font[..(font.Length / 2)],
            "directory cut short" => font[..(12 + 16 * count - 1)],
            "table past the end" => Entry(font, 0, entry => BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)font.Length)),
            "huge table count" => Header(font, bytes => BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 0xFFFF)),
            "no cmap" => Rename(font, count, "cmap", "xmap"),
            "no outlines" => Rename(font, count, "glyf", "xlyf"),
            "cff without its table" => Header(font, bytes => BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x4F54544F)),
            _ => Header(font, bytes => BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x00020000)),
        };

        Assert.False(FontFileCheck.IsSound(bytes));
    }

    private static byte[] Header(byte[] font, Action<byte[]> change)
    {
        var copy = font.ToArray();
        change(copy);
        return copy;
    }

    private delegate void EntryChange(Span<byte> entry);

    private static byte[] Entry(byte[] font, int index, EntryChange change)
    {
        var copy = font.ToArray();
        change(copy.AsSpan(12 + 16 * index, 16));
        return copy;
    }

    private static byte[] Rename(byte[] font, int count, string table, string name)
    {
        var copy = font.ToArray();
        for (var i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(copy, 12 + 16 * i, 4) == table)
            {
                System.Text.Encoding.ASCII.GetBytes(name).CopyTo(copy, 12 + 16 * i);
            }
        }

        return copy;
    }
}
