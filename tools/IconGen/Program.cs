namespace Concentric.Tools.IconGen;

/// <summary>
/// Makes the program's icons from the game's emblem: the PNG the window shows and the SVG, in content/icons,
/// and the Windows .ico and the macOS .icns in packaging/. Run again when the emblem or its colours change:
/// dotnet run --project tools/IconGen [REPOSITORY]
/// </summary>
public static class Program
{
    public const int WINDOW_ICON_SIZE = 256;

    public static readonly string[] Outputs =
    {
        "src/Concentric/content/icons/concentric.png",
        "src/Concentric/content/icons/concentric.svg",
        "packaging/windows/concentric.ico",
        "packaging/macos/concentric.icns",
    };

    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : FindRepository();
        foreach (var (path, bytes) in Outputs.Zip(Make()))
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            Console.WriteLine($"{path}: {bytes.Length} bytes");
        }

        return 0;
    }

    /// <summary>The contents of <see cref="Outputs"/>, in order.</summary>
    public static byte[][] Make() => new[]
    {
        Png(WINDOW_ICON_SIZE),
        System.Text.Encoding.UTF8.GetBytes(LogoIcon.Svg()),
        IconFiles.Ico(Png),
        IconFiles.Icns(Png),
    };

    public static byte[] Png(int size) => PngFile.Encode(size, size, LogoIcon.Rasterize(size));

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
            {
                return folder.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
