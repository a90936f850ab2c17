using System.Diagnostics;

namespace Concentric.WindowTests.Support;

/// <summary>Starts the real desktop program built beside the tests, under Xvfb when there is no display.</summary>
public static class DesktopProgram
{
    public static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "Concentric.Desktop.dll");

    public static bool IsCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static bool HasDisplay => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    public static bool CanShowWindows => HasDisplay || XvfbRun != null;

    /// <summary>Why window tests are skipped here, or none where they run.</summary>
    public static string? SkipReason => CanShowWindows || IsCi ? null : "No display and no xvfb-run here: window tests skipped (install xvfb, or run .ci/run).";

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The folder of the solution, where TestResults/ is.</summary>
    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
            {
                return folder.FullName;
            }
        }

        return AppContext.BaseDirectory;
    }

    /// <summary>Where window tests leave their screenshots for people to look at.</summary>
    public static string ScreenshotsFolder()
    {
        var folder = Path.Combine(RepositoryRoot(), "TestResults", "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Runs the program with a window and waits for it to end.</summary>
    public static Result RunWindowed(params string[] args) => Run(args, withDisplay: true);

    /// <summary>Runs the program with no display at all.</summary>
    public static Result RunWithoutDisplay(params string[] args) => Run(args, withDisplay: false);

    /// <summary>Runs the program pointed at a given X display.</summary>
    public static Result RunWithDisplay(string display, params string[] args) => Run(args, withDisplay: false, display);

    /// <summary>Runs the program with a window and these environment variables set, or removed where null.</summary>
    public static Result RunWindowedWith(IReadOnlyDictionary<string, string?> environment, params string[] args) => Run(args, withDisplay: true, environment: environment);

    /// <summary>Runs a shell script under the display (Xvfb when there is none): the program and whatever drives it together.</summary>
    public static Result RunShellWindowed(string script)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay)
        {
            start.FileName = "sh";
        }
        else
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run to make one.");
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x2048x24");
            start.ArgumentList.Add("sh");
        }

        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        return Wait(start);
    }

    /// <summary>The program as built into another folder (a copy with other content), in a window.</summary>
    public static Result RunWindowedFrom(string folder, params string[] args) => Run(args, withDisplay: true, dll: Path.Combine(folder, Path.GetFileName(Dll)));

    private static Result Run(string[] args, bool withDisplay, string? display = null, string? dll = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withDisplay && !HasDisplay)
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("No display and no xvfb-run to make one.");
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            // Tall enough for a full-HD portrait window.
            start.ArgumentList.Add("-screen 0 1280x2048x24");
            start.ArgumentList.Add("dotnet");
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(dll ?? Dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null)
            {
                start.Environment["DISPLAY"] = display;
            }
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return Wait(start);
    }

    private static Result Wait(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within 90 s.{Environment.NewLine}{output.Result}{errors.Result}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
