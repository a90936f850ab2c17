using System.Globalization;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.UI;

namespace Concentric.Bench;

/// <summary>
/// The game's start-up against a bare Raylib-cs window, both published alike (self-contained, ready-to-run)
/// and started alike, runs interleaved: from the spawn to the first frame of the loader, and to the first
/// frame of the game scene for a player who accepted the privacy terms. The loader waits on purpose before it loads the
/// game scene; the ratio of the game scene leaves that wait out.
/// </summary>
public static class GameStartupBenchmark
{
    private const int RUNS = 11;
    private const int GAME_FRAMES = 60;

    private static readonly string _gameSceneMessage =
        string.Format(CultureInfo.InvariantCulture, WindowHost.SCENE_FIRST_FRAME_MESSAGE, "Game");

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var data = Path.Combine(Path.GetTempPath(), "concentric-bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var programs = GalleryBenchmark.Publish(Path.Combine(data, "published")) ?? AppContext.BaseDirectory;
            var player = Path.Combine(data, "player");
            var code = StoreCommand.Run(new[] { "set", PreferenceKeys.IS_GDPR_APPLIED, "int", "1", "--data-dir", player }, TextWriter.Null, Console.Error);
            if (code != 0)
            {
                throw new InvalidOperationException($"store set failed with exit code {code}.");
            }

            // About two seconds, long enough for the game scene's first frame; then the game ends as it does
            // when it quits. A frame limit rather than a script: reading a script is work of the harness, on the
            // way to the window, that neither a player's start nor the bare window does.
            string[] Game() => GalleryBenchmark.Command(programs, "Concentric.Desktop", "--frames", GAME_FRAMES.ToString(CultureInfo.InvariantCulture), "--data-dir", player, "--windowed", "540x960");
            string[] Bare() => GalleryBenchmark.Command(programs, "Concentric.Bench", BareWindow.CHILD_ARGUMENT, "2");

            // One untimed run of each warms the disk cache and the shader cache, and makes the player a returning one.
            GalleryBenchmark.Child.Run(Game(), WindowHost.FIRST_FRAME_MESSAGE, _gameSceneMessage);
            GalleryBenchmark.Child.Run(Bare());
            var loader = new List<double>();
            var scene = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < RUNS; i++)
            {
                var (times, _) = GalleryBenchmark.Child.Run(Game(), WindowHost.FIRST_FRAME_MESSAGE, _gameSceneMessage);
                loader.Add(times[0]);
                scene.Add(times[1]);
                bare.Add(GalleryBenchmark.Child.Run(Bare()).FirstFrameMs);
            }

            var bareMs = GalleryBenchmark.Median(bare);
            var loaderMs = GalleryBenchmark.Median(loader);
            var sceneMs = GalleryBenchmark.Median(scene);
            var waitMs = GameLoader.STEP_PAUSE_SECONDS * 1000.0;
            BenchOutput.Print("game-startup-loader-first-frame", loaderMs, "ms");
            BenchOutput.Print("game-startup-scene-first-frame", sceneMs, "ms");
            BenchOutput.Print("game-startup-loader-wait", waitMs, "ms");
            BenchOutput.Print("bare-window-startup-first-frame", bareMs, "ms");
            BenchOutput.Print("game-startup-loader-ratio", loaderMs / bareMs, "x");
            BenchOutput.Print("game-startup-scene-ratio", (sceneMs - waitMs) / bareMs, "x");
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
}
