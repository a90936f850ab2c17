/*
 * Adds a Graphics section to the base class's system report. The constructor looks up glGetString
 * in the platform's OpenGL library and copies three names into strings, so it has to run once the
 * window is open; Report then needs no further OpenGL calls of its own and only asks raylib for
 * the sizes.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>The machine's facts with the window's own: the graphics card and driver as OpenGL names them, and the window's size.</summary>
internal sealed unsafe class WindowSystemInformation : RuntimeSystemInformation
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    private readonly string _vendor;
    private readonly string _renderer;
    private readonly string _version;

    /// <summary>Reads the graphics names once, on the main thread, while the window's context is current.</summary>
    public WindowSystemInformation()
    {
        var getString = GlGetString();
        _vendor = Read(getString, GL_VENDOR);
        _renderer = Read(getString, GL_RENDERER);
        _version = Read(getString, GL_VERSION);
    }

    public override IReadOnlyList<KeyValuePair<string, IReadOnlyList<KeyValuePair<string, string>>>> Report()
    {
        // Window and monitor figures are read at each call, so they follow a resize or a move to
        // another monitor, unlike the names stored at construction.
        var window = $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}";
        var monitor = Raylib.GetCurrentMonitor();
        var display = $"{Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)} at {Raylib.GetMonitorRefreshRate(monitor).ToString(CultureInfo.InvariantCulture)} Hz";
        return [.. base.Report(), Section("Graphics", ("Renderer", _renderer), ("Vendor", _vendor), ("OpenGL", _version), ("Window", window), ("Display", display))];
    }

    private static delegate* unmanaged<uint, byte*> GlGetString()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        // The first library that loads and exports the function wins. It is not unloaded, since
        // the returned pointer leads into its code. Null means none was found, which Read accepts.
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glGetString", out var export))
            {
                return (delegate* unmanaged<uint, byte*>)export;
            }
        }

        return null;
    }

    private static string Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        // The native text is copied into a managed string. A missing function, a null pointer from
        // the driver and blank text all end as "unknown".
        var text = getString == null ? null : Marshal.PtrToStringUTF8((nint)getString(name));
        return string.IsNullOrWhiteSpace(text) ? "unknown" : text;
    }
}
