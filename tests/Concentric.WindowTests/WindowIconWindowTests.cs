using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The window carries the emblem as its icon: read back from the X server (the icon property the window
/// manager shows), on an Xvfb of the test's own, so that the window can be asked while the program runs.
/// </summary>
public sealed class WindowIconWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_window_shows_the_emblem_as_its_icon()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        var display = FreeDisplay();
        using var server = Start("Xvfb", display, "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset");
        using var game = StartGame(display);
        try
        {
            var icon = WaitForIcon(display, WaitForWindow(display));
            var values = Regex.Matches(icon, @"\d+").Select(match => long.Parse(match.Value, CultureInfo.InvariantCulture)).ToArray();

            Assert.True(values.Length > 2, icon.Length > 200 ? icon[..200] : icon);
            var (width, height) = ((int)values[0], (int)values[1]);
            Assert.Equal((256, 256), (width, height));
            Assert.Equal(2 + width * height, values.Length);
            uint Pixel(int x, int y) => (uint)values[2 + y * width + x];

            // ARGB: the dot in the middle, the outer ring's band to its right, the tile between, the corner clear.
            Assert.Equal(Argb(Theme.Light.Ink), Pixel(128, 128));
            Assert.Equal(Argb(Theme.Light.Rings[0]), Pixel(128 + 85, 128));
            Assert.Equal(Argb(Theme.Light.Rings[1]), Pixel(128, 128 - 57));
            Assert.Equal(Argb(Theme.Light.Background), Pixel(128 + 100, 128));
            Assert.Equal(0u, Pixel(2, 2) >> 24);
        }
        finally
        {
            Stop(game);
            Stop(server);
        }
    }

    private static uint Argb(Concentric.Engine.Color color) =>
        0xFF000000u | (uint)MathF.Round(color.R * 255f) << 16 | (uint)MathF.Round(color.G * 255f) << 8 | (uint)MathF.Round(color.B * 255f);

    private Process StartGame(string display)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { DesktopProgram.Dll, "--data-dir", Path.Combine(_folder, "data"), "--frames", "3000", "--windowed", "540x960" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string WaitForWindow(string display)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var tree = Run("xwininfo", display, "-root", "-tree");
            var match = Regex.Match(tree, @"(0x[0-9a-f]+) ""Concentric""");
            if (match.Success)
            {
                return match.Groups[1].Value;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException("No window named Concentric appeared within 30 s.");
    }

    // The window is named as it opens, and gets its icon a moment later.
    private static string WaitForIcon(string display, string window)
    {
        var clock = Stopwatch.StartNew();
        var icon = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            icon = Run("xprop", display, "-len", "1000000", "-id", window, "-notype", "32c", "_NET_WM_ICON");
            if (icon.StartsWith("_NET_WM_ICON =", StringComparison.Ordinal))
            {
                return icon;
            }

            Thread.Sleep(200);
        }

        return icon;
    }

    // A display number nobody uses: X servers leave a socket per display.
    private static string FreeDisplay()
    {
        for (var number = 150 + Environment.ProcessId % 50; ; number++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
            {
                return ":" + number.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    private static Process Start(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(display);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (var i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{display[1..]}"); i++)
        {
            Thread.Sleep(100);
        }

        return process;
    }

    private static string Run(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.WaitForExit(10000);
        return output.Result;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(5000);
    }
}
