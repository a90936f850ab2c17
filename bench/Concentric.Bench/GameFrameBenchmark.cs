using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;

namespace Concentric.Bench;

/// <summary>
/// The cost of a busy game frame in the desktop program: a full board, the HUD, the effects of a row's
/// removal and a dialog opening and closing, at 540 x 960 and at 1080 x 1920. Each size
/// runs in its own process (one window each) and prints the median and p99 of update plus render
/// submission, the vertices handed to raylib and the managed bytes allocated per frame.
/// </summary>
public static class GameFrameBenchmark
{
    public const string CHILD_ARGUMENT = "--game-frame-child";

    private static readonly string[] _sizes = { "540x960", "1080x1920" };

    // Every holder full but holder 8's small slot, and a chip that fits there.
    private const string FULL_BOARD =
        "{\"boardHoldersData\":[{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},"
        + "{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},"
        + "{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,-1,4,5]}],\"spawnChipData\":{\"rings\":[-1,3,-1,-1]}}";

    // The game scene is on screen by then: the loader pauses twice for half a second and fades out.
    private const double SETTLE_SECONDS = 2.5;
    private const int WARMUP_FRAMES = 900;
    private const int MEASURED_FRAMES = 1200;
    // A dialog opens, plays its opening, stays a moment and closes, twice a second or so, as a player might.
    private const double DIALOG_SECONDS = 0.5;
    private const int DIALOG_CYCLES = 600;

    // The top row's three holders emptied by a removal, its effects shown again every second.
    private const double REMOVAL_EVERY_SECONDS = 1.0;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var bench = Path.Combine(AppContext.BaseDirectory, "Concentric.Bench.dll");
        foreach (var size in _sizes)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            foreach (var arg in new[] { bench, CHILD_ARGUMENT, size })
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"The game-frame run at {size} ended with exit code {process.ExitCode}.");
            }
        }
    }

    /// <summary>One window of one size; prints its figures.</summary>
    public static int RunChild(string[] args)
    {
        var size = args.Length > 0 ? args[0] : _sizes[0];
        var (width, height) = ParseSize(size);
        var data = Path.Combine(Path.GetTempPath(), "concentric-bench-frame-" + Guid.NewGuid().ToString("N"));
        try
        {
            Stage(data);
            var script = Path.Combine(data, "script.txt");
            File.WriteAllLines(script, Script());

            var removal = TopRowRemoval();
            var nextRemoval = 0.0;
            var stats = new FrameStats(WARMUP_FRAMES, MEASURED_FRAMES, runtime =>
            {
                // The loader's frames do not count, nor those before the scene has settled: its banner,
                // loaded a moment after the scene, is built once when it first shows.
                if (runtime.Scenes.ActiveScene.BuildIndex != UI.Scenes.GAME || runtime.Time.RealTime < SETTLE_SECONDS
                    || SceneObject.Find(HouseAdViews.BANNER_NAME) == null)
                {
                    return false;
                }

                if (runtime.Time.RealTimeExact >= nextRemoval && App.GetInjectionBinding(typeof(IVFXService)) is IVFXService effects)
                {
                    nextRemoval = runtime.Time.RealTimeExact + REMOVAL_EVERY_SECONDS;
                    effects.ShowRemovedRingsVFX(removal, special: false);
                }

                return true;
            });

            var (loaded, problem) = Desktop.Script.Load(script);
            var options = new DesktopOptions
            {
                Frames = int.MaxValue,
                DataDir = data,
                WindowWidth = width,
                WindowHeight = height,
                Fps = 1000,
                Seed = 7,
            };
            var silence = Console.Out;
            Console.SetOut(TextWriter.Null);
            int exit;
            try
            {
                exit = WindowHost.Run(options, loaded ?? throw new InvalidOperationException(problem), stats);
            }
            finally
            {
                Console.SetOut(silence);
            }

            if (exit != 0 || stats.MeasuredFrames < MEASURED_FRAMES)
            {
                Console.Error.WriteLine($"The game ended with exit code {exit} after {stats.MeasuredFrames} measured frames.");
                return 1;
            }

            var name = "game-frame-" + size;
            BenchOutput.Print(name + "-median", stats.MedianMilliseconds, "ms");
            BenchOutput.Print(name + "-p99", stats.P99Milliseconds, "ms");
            BenchOutput.Print(name + "-vertices-median", stats.MedianVertices, "vertices");
            BenchOutput.Print(name + "-vertices-max", stats.MaxVertices, "vertices");
            BenchOutput.Print(name + "-allocated-per-frame", stats.BytesPerFrame, "bytes");
            BenchOutput.Print(name + "-allocating-frames", 100.0 * stats.AllocatingFrames / stats.MeasuredFrames, "%");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
                // Nothing was written.
            }
        }
    }

    private static (int Width, int Height) ParseSize(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>A returning player past the tutorial, in the last level, with the board nearly full.</summary>
    private static void Stage(string data)
    {
        foreach (var (key, type, value) in new[]
        {
            (PreferenceKeys.IS_GDPR_APPLIED, "int", "1"),
            (PreferenceKeys.TUTORIAL_STAGE, "int", "4"),
            (PreferenceKeys.PLAYER_LAST_LEVEL, "int", "4"),
            (PreferenceKeys.LEVEL_GAME_BOARD_DATA, "string", FULL_BOARD),
            // The heaviest look: every ring and swatch carries its colour symbol.
            (PreferenceKeys.GAME_OPTIONS, "string", "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false,\"ColorSymbols\":true}"),
        })
        {
            var code = StoreCommand.Run(new[] { "set", key, type, value, "--data-dir", data }, TextWriter.Null, Console.Error);
            if (code != 0)
            {
                throw new InvalidOperationException($"store set {key} failed with exit code {code}.");
            }
        }
    }

    /// <summary>Waits for the game scene, then opens and closes a dialog over and over; the frame count ends the run.</summary>
    private static IEnumerable<string> Script()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"wait {SETTLE_SECONDS}");
        for (var i = 0; i < DIALOG_CYCLES; i++)
        {
            yield return "view NoInternetDialog";
            yield return string.Create(CultureInfo.InvariantCulture, $"wait {DIALOG_SECONDS}");
            yield return "close NoInternetDialog";
            yield return string.Create(CultureInfo.InvariantCulture, $"wait {DIALOG_SECONDS}");
        }

        yield return "quit";
    }

    /// <summary>What the board reports when its top row empties, as the game's effects read it.</summary>
    private static RemovedRingsInfo TopRowRemoval()
    {
        var removal = new RemovedRingsInfo { RemovedRingsAmount = 9 };
        var colors = new[] { new Color(0.85f, 0.35f, 0.45f, 1f), new Color(0.2f, 0.5f, 0.3f, 1f), new Color(0.5f, 0.4f, 0.8f, 1f) };
        for (var holder = 0; holder < 3; holder++)
        {
            var center = GameSceneLayout.Board.Center + new Vector2((holder - 1) * GameSceneLayout.HOLDER_SPACING, -GameSceneLayout.HOLDER_SPACING);
            removal.RemovedRings.Add(new RemovedRingsInfo.RemovedRing(center, colors[holder], holder));
        }

        return removal;
    }
}
