using System.Globalization;
using System.Xml.Linq;
using Concentric.Tools.IconGen;
using Concentric.UI;
using IconProgram = Concentric.Tools.IconGen.Program;

namespace Concentric.Tests.Desktop;

public sealed class IconTests
{
    private static readonly string _repository = FindRepository();

    public static TheoryData<float, float, string> Points => new()
    {
        // The centre is the dot; along the middle row, the bands of the three rings with the canvas colour between.
        { 0.5f, 0.5f, "dot" },
        { 0.5f + Middle(0), 0.5f, "ring0" },
        { 0.5f - Middle(1), 0.5f, "ring1" },
        { 0.5f, 0.5f + Middle(2), "ring2" },
        { 0.5f + (LogoIcon.Ring(0).Inner + LogoIcon.Ring(1).Outer) / 2f, 0.5f, "tile" },
        { 0.5f + (LogoIcon.Ring(2).Inner + LogoIcon.EMBLEM_SIZE * ViewKit.EMBLEM_DOT / 2f) / 2f, 0.5f, "tile" },
        { 0.5f + LogoIcon.Ring(0).Outer + 0.03f, 0.5f, "tile" },
        // The tile's rounded corner, and the margin round it, are clear.
        { 0.06f, 0.06f, "clear" },
        { 0.02f, 0.5f, "clear" },
        { 0.5f, 0.1f, "tile" },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_icon_is_the_games_emblem_in_the_light_themes_colours_on_a_rounded_tile(float u, float v, string part)
    {
        const int SIZE = 256;
        var pixels = LogoIcon.Rasterize(SIZE);
        var i = ((int)(v * SIZE) * SIZE + (int)(u * SIZE)) * 4;
        var expected = part switch
        {
            "dot" => Theme.Light.Ink,
            "ring0" => Theme.Light.Rings[0],
            "ring1" => Theme.Light.Rings[1],
            "ring2" => Theme.Light.Rings[2],
            "tile" => Theme.Light.Background,
            _ => (Concentric.Engine.Color?)null,
        };

        if (expected is not { } color)
        {
            Assert.Equal(0, pixels[i + 3]);
            return;
        }

        Assert.Equal((Byte(color.R), Byte(color.G), Byte(color.B), (byte)255), (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
    }

    [Fact]
    public void The_shipped_icons_are_the_ones_the_tool_makes_from_the_emblem_now()
    {
        var png = Read(IconProgram.Outputs[0]);
        var (width, height, rgba) = PngFile.Decode(png);
        Assert.Equal((IconProgram.WINDOW_ICON_SIZE, IconProgram.WINDOW_ICON_SIZE), (width, height));
        Assert.Equal(LogoIcon.Rasterize(width), rgba);
        Assert.Equal(LogoIcon.Svg(), File.ReadAllText(Path.Combine(_repository, IconProgram.Outputs[1])));

        var ico = IconFiles.ReadIco(Read(IconProgram.Outputs[2]));
        Assert.Equal(IconFiles.IcoSizes, ico.Select(image => image.Size));
        foreach (var (size, image) in ico)
        {
            Assert.Equal(LogoIcon.Rasterize(size), Decoded(image, size));
        }

        var icns = IconFiles.ReadIcns(Read(IconProgram.Outputs[3]));
        Assert.Equal(IconFiles.IcnsEntries.Select(entry => entry.Type), icns.Select(entry => entry.Type));
        foreach (var ((_, size), (_, image)) in IconFiles.IcnsEntries.Zip(icns))
        {
            Assert.Equal(LogoIcon.Rasterize(size), Decoded(image, size));
        }
    }

    [Fact]
    public void The_svg_draws_the_rings_and_the_dot_where_the_raster_has_them()
    {
        var svg = XDocument.Parse(LogoIcon.Svg()).Root!;
        XNamespace ns = "http://www.w3.org/2000/svg";
        var circles = svg.Elements(ns + "circle").ToList();
        Assert.Equal(ViewKit.EMBLEM_RINGS + 1, circles.Count);
        for (var i = 0; i < ViewKit.EMBLEM_RINGS; i++)
        {
            var (r, stroke) = (Number(circles[i], "r"), Number(circles[i], "stroke-width"));
            var (outer, inner) = LogoIcon.Ring(i);
            Assert.Equal(outer * 256f, r + stroke / 2f, 0.02f);
            Assert.Equal(inner * 256f, r - stroke / 2f, 0.02f);
        }

        Assert.Equal(LogoIcon.EMBLEM_SIZE * ViewKit.EMBLEM_DOT / 2f * 256f, Number(circles[^1], "r"), 0.01f);
    }

    [Fact]
    public void The_containers_hold_each_size_in_order_and_read_back_whole()
    {
        // Any bytes stand for an image: what matters is where the container puts them.
        static byte[] Image(int size) => Enumerable.Range(0, size % 7 + 3).Select(i => (byte)(size + i)).ToArray();

        var ico = IconFiles.ReadIco(IconFiles.Ico(Image));
        Assert.Equal(IconFiles.IcoSizes.Select(size => (size, Image(size))), ico.Select(image => (image.Size, image.Png)));

        var icns = IconFiles.ReadIcns(IconFiles.Icns(Image));
        Assert.Equal(IconFiles.IcnsEntries.Select(entry => (entry.Type, Image(entry.Size))), icns.Select(entry => (entry.Type, entry.Data)));
    }

    [Theory]
    [InlineData("ico", new byte[] { 0, 0, 1 })]
    [InlineData("ico", new byte[] { 1, 0, 1, 0, 0, 0 })]
    [InlineData("ico", new byte[] { 0, 0, 2, 0, 1, 0 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 2, 0, 16, 16, 0, 0, 1, 0, 32, 0, 1, 0, 0, 0, 22, 0, 0, 0 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 1, 0, 16, 16, 0, 0, 1, 0, 32, 0, 100, 0, 0, 0, 22, 0, 0, 0 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 1, 0, 16, 32, 0, 0, 1, 0, 32, 0, 1, 0, 0, 0, 22, 0, 0, 0, 9 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 1, 0, 16, 16, 0, 0, 1, 0, 32, 0, 1, 0, 0, 0, 21, 0, 0, 0, 9 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 1, 0, 16, 16, 0, 0, 0, 0, 32, 0, 1, 0, 0, 0, 22, 0, 0, 0, 9 })]
    [InlineData("ico", new byte[] { 0, 0, 1, 0, 1, 0, 16, 16, 0, 0, 1, 0, 24, 0, 1, 0, 0, 0, 22, 0, 0, 0, 9 })]
    [InlineData("icns", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0 })]
    [InlineData("icns", new byte[] { 0x69, 0x63, 0x6F, 0x73, 0, 0, 0, 8 })]
    [InlineData("icns", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0, 9, 0 })]
    [InlineData("icns", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0, 16, 0x69, 0x63, 0x30, 0x37, 0, 0, 0, 9 })]
    [InlineData("icns", new byte[] { 0x69, 0x63, 0x6E, 0x73, 0, 0, 0, 16, 0x69, 0x63, 0x30, 0x37, 0, 0, 0, 7 })]
    public void A_damaged_icon_container_is_refused(string kind, byte[] data) =>
        Assert.Throws<InvalidDataException>(() => kind == "ico" ? (object)IconFiles.ReadIco(data) : IconFiles.ReadIcns(data));

    private static float Middle(int ring) => (LogoIcon.Ring(ring).Outer + LogoIcon.Ring(ring).Inner) / 2f;

    private static byte Byte(float value) => (byte)MathF.Round(value * 255f);

    private static float Number(XElement element, string name) => float.Parse(element.Attribute(name)!.Value, CultureInfo.InvariantCulture);

    private static byte[] Read(string path) => File.ReadAllBytes(Path.Combine(_repository, path));

    private static byte[] Decoded(byte[] png, int size)
    {
        var (width, height, rgba) = PngFile.Decode(png);
        Assert.Equal((size, size), (width, height));
        return rgba;
    }

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository.");
    }
}
