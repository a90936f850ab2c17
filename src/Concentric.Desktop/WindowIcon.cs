using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>The game's emblem as the window's icon, from the PNG in content/icons (made by tools/IconGen).</summary>
internal static class WindowIcon
{
    public static readonly string File = Path.Combine(AppContext.BaseDirectory, "content", "icons", "concentric.png");

    /// <summary>Gives the open window its icon; returns what went wrong, or none. The window works without one.</summary>
    public static string? Set()
    {
        if (!System.IO.File.Exists(File))
        {
            return $"No window icon at '{File}'";
        }

        var image = Raylib.LoadImage(File);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                return $"The window icon '{File}' could not be read";
            }

            // The window system takes 8-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            Raylib.SetWindowIcon(image);
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
