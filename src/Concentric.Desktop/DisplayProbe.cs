using System.Runtime.InteropServices;

namespace Concentric.Desktop;

/// <summary>
/// Checks for a display before raylib tries one: raylib crashes when its window system cannot start.
/// On Linux and BSD the window goes through X11 (XWayland on a Wayland desktop).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or none when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Concentric needs a display and found none (DISPLAY is not set)."
                : "Concentric needs an X11 display (XWayland) and DISPLAY is not set.";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // Without Xlib raylib cannot open a window either.
            return $"Concentric cannot open the display '{display}': the X11 library (libX11.so.6) is missing.";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return null;
            }

            var connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0)
            {
                return $"Concentric cannot open the display '{display}'.";
            }

            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
