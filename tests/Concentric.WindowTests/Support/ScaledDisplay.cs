using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Concentric.WindowTests.Support;

/// <summary>
/// An Xvfb display of its own with a given screen and an Xft.dpi in its resource database, as a desktop
/// at a content scale has: the window system reads the scale from there when it starts.
/// </summary>
public sealed partial class ScaledDisplay : IDisposable
{
    private const long XA_STRING = 31;
    private const int PROP_MODE_REPLACE = 0;
    private const int SIGTERM = 15;
    private const int ESRCH = 3;

    private readonly Process _server;

    private ScaledDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, such as ":140".</summary>
    public string Name { get; }

    public static ScaledDisplay Start(int width, int height, int dpi)
    {
        for (var number = 140 + Random.Shared.Next(40); number < 240; number++)
        {
            if (InUse(number))
            {
                continue;
            }

            // -noreset: the server would drop the resource database when its last client leaves.
            var server = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 {width}x{height}x24 -noreset -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var name = $":{number}";
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !server.HasExited)
            {
                if (TrySetDpi(name, dpi))
                {
                    return new ScaledDisplay(server, name);
                }

                Thread.Sleep(50);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        throw new InvalidOperationException("No Xvfb display could be started.");
    }

    public void Dispose()
    {
        // Asked to end, the server removes its lock file; a killed one leaves it behind for every later run.
        if (!_server.HasExited && (Kill(_server.Id, SIGTERM) != 0 || !_server.WaitForExit(TimeSpan.FromSeconds(5))))
        {
            _server.Kill();
        }

        _server.WaitForExit();
        _server.Dispose();
    }

    /// <summary>Whether a live server holds the display: a lock file whose process is gone is stale, and the server takes it over.</summary>
    private static bool InUse(int number)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
            return !int.TryParse(text, out var pid) || Kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != ESRCH;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool TrySetDpi(string name, int dpi)
    {
        var display = XOpenDisplay(name);
        if (display == 0)
        {
            return false;
        }

        try
        {
            var text = Encoding.ASCII.GetBytes($"Xft.dpi:\t{dpi}\n");
            var property = XInternAtom(display, "RESOURCE_MANAGER", false);
            _ = XChangeProperty(display, XDefaultRootWindow(display), property, XA_STRING, 8, PROP_MODE_REPLACE, text, text.Length);
            _ = XSync(display, false);
            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial long XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(nint display, nint window, long property, long type, int format, int mode, byte[] data, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}
