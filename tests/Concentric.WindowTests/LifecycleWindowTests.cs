using System.Text.Json;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// How the program ends other than by its window: asked to by a signal, it closes as the window would;
/// stopped by a fault, it leaves a crash report that the next start tells of.
/// </summary>
public sealed class LifecycleWindowTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-lifecycle-" + Guid.NewGuid().ToString("N"));

    public LifecycleWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_to_end_saves_the_window_and_leaves_no_scratch_folder(int signal, string name)
    {
        var data = Path.Combine(_folder, "data");
        var log = Path.Combine(data, "concentric.log");
        var marker = Path.Combine(_folder, "resized.png");
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[] { "frames 5", "resize 600 700", "frames 10", $"screenshot {marker}", "wait 120", "quit" });

        using var display = ScaledDisplay.Start(1280, 1024, 96);
        using var program = RunningProgram.Start(display.Name, null, "--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--seed", "3");
        Assert.True(program.WaitFor(log, "Screenshot saved to", _patience), "the program never got to its screenshot");
        var scratch = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(log), "Scratch folder '([^']+)'").Groups[1].Value;
        Assert.True(scratch.Length > 0 && Directory.Exists(scratch), $"the scratch folder '{scratch}' while the program runs");

        program.Signal(signal);
        var result = program.WaitForExit(_patience);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        using (var placement = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json"))))
        {
            Assert.Equal((600, 700), (placement.RootElement.GetProperty("width").GetInt32(), placement.RootElement.GetProperty("height").GetInt32()));
        }

        Assert.False(Directory.Exists(scratch), "the scratch folder after the signal");
        var text = File.ReadAllText(log);
        Assert.Contains($"Quitting: the system asked the game to end ({name}), as on closing its window", text);
        Assert.DoesNotContain("[ERROR]", text);
    }

    [DisplayFact]
    public void A_fault_leaves_a_private_crash_report_that_the_next_start_tells_of()
    {
        // The data folder is under the home folder, which the report must not show.
        var home = Path.Combine(_folder, "home");
        var data = Path.Combine(home, "data");
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        File.WriteAllLines(Path.Combine(_folder, "crash.txt"), new[] { "frames 5", "crash" });
        File.WriteAllLines(Path.Combine(_folder, "quit.txt"), new[] { "frames 5", "quit" });
        using var display = ScaledDisplay.Start(1280, 1024, 96);

        DesktopProgram.Result crashed;
        using (var program = RunningProgram.Start(display.Name, environment, "--script", Path.Combine(_folder, "crash.txt"), "--data-dir", data))
        {
            crashed = program.WaitForExit(_patience);
        }

        Assert.NotEqual(0, crashed.ExitCode);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crash-reports"), "crash-*.txt"));
        Assert.Contains($"the crash report is '{report}'", crashed.Errors);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));
        }

        var text = File.ReadAllText(report);
        Assert.Matches(@"Version: \d+\.\d+\.\d+", text);
        Assert.Contains("System: ", text);
        Assert.Contains("System.InvalidOperationException: crash.txt line 2: the script asked for a crash", text);
        Assert.Contains("at Concentric.Desktop.Script", text);
        Assert.Contains("First frame drawn", text);
        Assert.Contains("data in '~/data'", text);
        Assert.DoesNotContain(home, text);

        DesktopProgram.Result next;
        using (var program = RunningProgram.Start(display.Name, environment, "--script", Path.Combine(_folder, "quit.txt"), "--data-dir", data))
        {
            next = program.WaitForExit(_patience);
        }

        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}{Environment.NewLine}{next.Output}{next.Errors}");
        var told = $"Concentric stopped on an error when it last ran; the crash report is '{report}'.";
        Assert.Contains(told, next.Errors);
        Assert.Contains(told, File.ReadAllText(Path.Combine(data, "concentric.log")));
    }
}
