using System.Diagnostics;
using System.Globalization;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The system's request to end (SIGTERM, as at a logout or a shutdown) is a clean quit: the game ends as
/// its close button would end it, with its quit reported and everything saved.
/// </summary>
public sealed class QuitWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-quit-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_sigterm_ends_the_game_as_its_close_button_would_with_its_quit_reported_and_saved()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal(0, StoreCommand.Run(new[] { "set", PreferenceKeys.IS_GDPR_APPLIED, "int", "1", "--data-dir", _folder }, TextWriter.Null, TextWriter.Null));
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var head = DesktopProgram.HasDisplay ? new[] { "dotnet" } : new[] { DesktopProgram.XvfbRun!, "-a", "-s", "-screen 0 1280x2048x24", "dotnet" };
        start.FileName = head[0];
        foreach (var arg in head.Skip(1).Concat(new[] { DesktopProgram.Dll, "--data-dir", _folder, "--windowed", "540x960" }))
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = new List<string>();
        var playing = false;
        var reader = Task.Run(() =>
        {
            for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
            {
                lock (output)
                {
                    output.Add(line);
                    playing |= line.Contains(StartupMarks.PLAYABLE_MESSAGE, StringComparison.Ordinal);
                }
            }
        });

        try
        {
            var clock = Stopwatch.StartNew();
            while (!Volatile.Read(ref playing) && !process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                Thread.Sleep(50);
            }

            // The standard error is read only once the program has ended: it closes with the program.
            Assert.True(Volatile.Read(ref playing), "the game did not become playable within 90 s");
            Assert.False(process.HasExited, "the game ended by itself");
            using (var kill = Process.Start("kill", new[] { "-TERM", GameProcessId().ToString(CultureInfo.InvariantCulture) }))
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end on SIGTERM");
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }

        reader.Wait();
        var log = string.Join('\n', output);
        if (process.ExitCode != 0)
        {
            Assert.Fail($"exit {process.ExitCode}: {log}{errors.Result}");
        }

        Assert.Contains("Quitting: the system asked the game to end (SIGTERM)", log);

        // What only the quit does: the game's leaving reported to analytics, the window's place saved, the
        // store written whole with no write left half done.
        Assert.Contains("\"leave\"", File.ReadAllText(Path.Combine(_folder, "analytics", "appmetrica.jsonl")));
        Assert.True(File.Exists(Path.Combine(_folder, "window.json")));
        Assert.False(File.Exists(Path.Combine(_folder, FilePreferenceStore.FILE_NAME + FilePreferenceStore.TEMP_SUFFIX)));
        using var store = new FilePreferenceStore(_folder);
        Assert.Equal(1, store.GetInt(PreferenceKeys.IS_GDPR_APPLIED));
        Assert.False(Directory.Exists(Path.Combine(_folder, DamagedText.FOLDER_NAME)));
    }

    /// <summary>The game's own process: under xvfb-run it is a child of the wrapper, found by its data folder.</summary>
    private int GameProcessId()
    {
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            {
                continue;
            }

            try
            {
                var arguments = File.ReadAllText(Path.Combine(folder, "cmdline")).Split('\0');
                if (arguments.Contains(DesktopProgram.Dll) && arguments.Contains(_folder) && Path.GetFileName(arguments[0]) == "dotnet")
                {
                    return pid;
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // A process that ended meanwhile.
            }
        }

        throw new InvalidOperationException("The game's process was not found.");
    }
}
