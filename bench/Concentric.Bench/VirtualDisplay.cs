/*
 * Gives a benchmark on Linux a display to open its windows on. EnsureDisplay starts a server under
 * a free number and publishes it in DISPLAY, for child processes and for native code in this one;
 * Dispose stops the server and withdraws the variable. The caller must hold the object for as long
 * as windows are needed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Concentric.Bench;

/// <summary>Starts Xvfb for the benchmark when there is no display, and stops it afterwards.</summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(Process? server)
    {
        _server = server;
    }

    public static VirtualDisplay EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // With no server of its own, Dispose leaves the existing display and DISPLAY
            // untouched.
            return new VirtualDisplay(null);
        }

        var number = 90;
        // A socket or a lock file marks a number as taken: if either exists for 90, 91 is tried
        // next.
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }

        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "2048x2048x24", "-noreset", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start; install xvfb or run under a display.");
        // The socket shows that the server has begun to listen. The wait is at most 100 sleeps of
        // 20 ms, about two seconds.
        for (var i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++)
        {
            Thread.Sleep(20);
        }

        // The window opened in this process reads the C environment, which .NET's own does not reach.
        var name = ":" + number.ToString(CultureInfo.InvariantCulture);
        Environment.SetEnvironmentVariable("DISPLAY", name);
        // The 1 lets setenv replace a DISPLAY that is present but empty, a case the check above
        // counts as no display.
        _ = SetEnv("DISPLAY", name, 1);
        return new VirtualDisplay(server);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();

        // The next benchmark of the run must not find a display that is gone.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
    }
}
