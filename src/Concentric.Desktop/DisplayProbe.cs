using System.Runtime.InteropServices;

namespace Concentric.Desktop;

/// <summary>
/// Checks for a display before raylib tries one: raylib crashes when its window system cannot start.
/// On Linux and BSD the window goes through X11 (XWayland on a Wayland desktop). The probe's connection
/// stays open until the window is up: an X server resets when its last client leaves, and a reset just
/// before the window connects would cost the window that time.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly nint _library;
    private readonly nint _connection;
    private readonly delegate* unmanaged<nint, int> _close;
    private bool _closed;

    private DisplayProbe(nint library, nint connection, delegate* unmanaged<nint, int> close)
    {
        _library = library;
        _connection = connection;
        _close = close;
    }

    /// <summary>Why no window can be opened, or none when one can.</summary>
    public static string? Problem()
    {
        using var probe = Open(out var problem);
        return problem;
    }

    /// <summary>Connects to the display; none, with the reason, when there is no display to connect to.</summary>
    public static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "Concentric needs a display and found none (DISPLAY is not set)."
                : "Concentric needs an X11 display (XWayland) and DISPLAY is not set.";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // Without Xlib raylib cannot open a window either.
            problem = $"Concentric cannot open the display '{display}': the X11 library (libX11.so.6) is missing.";
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"Concentric cannot open the display '{display}'.";
            return null;
        }

        return new DisplayProbe(x11, connection, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _ = _close(_connection);
        NativeLibrary.Free(_library);
    }
}
