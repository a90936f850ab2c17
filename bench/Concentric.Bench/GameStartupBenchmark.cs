using System.Globalization;
using System.Text.RegularExpressions;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.UI;
using Raylib_cs;

namespace Concentric.Bench;

/// <summary>
/// The game's start-up against a bare Raylib-cs window, both published alike (self-contained, ready-to-run)
/// and started alike, runs interleaved, for a player who accepted the privacy terms: from the spawn to the
/// first frame that shows the loading logo (the very first frame is drawn before the logo exists), to the
/// first frame of the game scene and to the first playable frame; the processor time to that frame and the
/// peak memory. The loader waits on purpose (twice half a second, then the logo's fade): the playable ratio
/// leaves those waits out. Ratios are the medians of the pairs' ratios. The frames timed are checked by their
/// pixels once: the logo's on the logo frame, something else than the logo on the playable one.
/// </summary>
public static partial class GameStartupBenchmark
{
    private const int RUNS = 11;

    // Three seconds at the game's rate: past the playable frame, which comes at about 1.5 s.
    private const int GAME_FRAMES = 90;

    // The logo's centre dot, 200 canvas units above the canvas centre, in a 540 x 960 window (half the canvas).
    private const int LOGO_DOT_X = 270;
    private const int LOGO_DOT_Y = 380;

    private static readonly string _gameSceneMessage =
        string.Format(CultureInfo.InvariantCulture, WindowHost.SCENE_FIRST_FRAME_MESSAGE, "Game");

    private static readonly string[] _gameMessages =
        { WindowHost.FIRST_FRAME_MESSAGE, StartupMarks.LOGO_MESSAGE, _gameSceneMessage, StartupMarks.PLAYABLE_MESSAGE };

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

            // A frame limit rather than a script: reading a script is work of the harness, on the way to the
            // window, that neither a player's start nor the bare window does.
            string[] Game(int frames, params string[] more) => GalleryBenchmark.Command(programs, "Concentric.Desktop",
                new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", player, "--windowed", "540x960" }.Concat(more).ToArray());
            string[] Bare() => GalleryBenchmark.Command(programs, "Concentric.Bench", BareWindow.CHILD_ARGUMENT, "2");

            // One untimed run of each warms the disk cache and the shader cache, and makes the player a returning one.
            var (_, warm, _) = GalleryBenchmark.Child.RunWithLines(Game(GAME_FRAMES), _gameMessages);
            GalleryBenchmark.Child.Run(Bare());
            CheckFrames(data, warm, Game);

            var loader = new List<double>();
            var scene = new List<double>();
            var playable = new List<double>();
            var bare = new List<double>();
            var loaderRatio = new List<double>();
            var playableRatio = new List<double>();
            var cpuRatio = new List<double>();
            var peakRatio = new List<double>();
            var gameCpu = new List<double>();
            var logoCpu = new List<double>();
            var bareCpu = new List<double>();
            var gamePeak = new List<double>();
            var barePeak = new List<double>();
            var playableFrame = new List<double>();
            var load = new List<double>();
            var waitMs = PrescribedWaitsMs();
            for (var i = 0; i < RUNS; i++)
            {
                load.Add(LoadAverage());
                var (times, lines, peak) = GalleryBenchmark.Child.RunWithLines(Game(GAME_FRAMES), _gameMessages);
                var (bareTimes, bareLines, bareBytes) = GalleryBenchmark.Child.RunWithLines(Bare(), GalleryBenchmark.FIRST_FRAME_MESSAGE);
                loader.Add(times[1]);
                scene.Add(times[2]);
                playable.Add(times[3]);
                bare.Add(bareTimes[0]);
                gameCpu.Add(ProcessorMs(lines[3]));
                logoCpu.Add(ProcessorMs(lines[1]));
                bareCpu.Add(ProcessorMs(bareLines[0]));
                gamePeak.Add(peak);
                barePeak.Add(bareBytes);
                playableFrame.Add(FrameNumber(lines[3]));
                loaderRatio.Add(times[1] / bareTimes[0]);
                playableRatio.Add((times[3] - waitMs) / bareTimes[0]);
                cpuRatio.Add(gameCpu[^1] / bareCpu[^1]);
                peakRatio.Add((double)peak / bareBytes);
            }

            load.Add(LoadAverage());
            var bareMs = GalleryBenchmark.Median(bare);
            var loaderMs = GalleryBenchmark.Median(loader);
            var sceneMs = GalleryBenchmark.Median(scene);
            BenchOutput.Print("game-startup-loader-first-frame", loaderMs, "ms");
            BenchOutput.Print("game-startup-scene-first-frame", sceneMs, "ms");
            BenchOutput.Print("game-startup-loader-wait", GameLoader.STEP_PAUSE_SECONDS * 1000.0, "ms");
            BenchOutput.Print("bare-window-startup-first-frame", bareMs, "ms");
            BenchOutput.Print("game-startup-loader-ratio", loaderMs / bareMs, "x");
            BenchOutput.Print("game-startup-scene-ratio", (sceneMs - GameLoader.STEP_PAUSE_SECONDS * 1000.0) / bareMs, "x");

            BenchOutput.Print("game-startup-playable-frame", GalleryBenchmark.Median(playable), "ms");
            BenchOutput.Print("game-startup-playable-frame-number", GalleryBenchmark.Median(playableFrame), "frames");
            BenchOutput.Print("game-startup-wait-after-loader", GameLoader.STEP_PAUSE_SECONDS * 1000.0, "ms");
            BenchOutput.Print("game-startup-wait-after-scene-load", GameLoader.STEP_PAUSE_SECONDS * 1000.0, "ms");
            BenchOutput.Print("game-startup-logo-fade-out", LoadingLogo.FADE_OUT_SECONDS * 1000.0, "ms");
            BenchOutput.Print("game-startup-waits-subtracted", waitMs, "ms");
            BenchOutput.Print("game-startup-processor-to-logo", GalleryBenchmark.Median(logoCpu), "ms");
            BenchOutput.Print("game-startup-processor-to-playable", GalleryBenchmark.Median(gameCpu), "ms");
            BenchOutput.Print("bare-window-processor-to-first-frame", GalleryBenchmark.Median(bareCpu), "ms");
            BenchOutput.Print("game-startup-peak-memory", GalleryBenchmark.Median(gamePeak) / 1048576.0, "MiB");
            BenchOutput.Print("bare-window-peak-memory", GalleryBenchmark.Median(barePeak) / 1048576.0, "MiB");
            BenchOutput.Print("loader-first-frame-ratio", GalleryBenchmark.Median(loaderRatio), "x");
            BenchOutput.Print("playable-ratio", GalleryBenchmark.Median(playableRatio), "x");
            BenchOutput.Print("peak-rss-ratio", GalleryBenchmark.Median(peakRatio), "x");
            BenchOutput.Print("cpu-ratio", GalleryBenchmark.Median(cpuRatio), "x");
            BenchOutput.Print("load-average", GalleryBenchmark.Median(load), "");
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

    /// <summary>
    /// The loader's own waits for a returning player (no splash): half a second after the loader's views are
    /// made, half a second after the game scene has loaded, and the logo's fade-out.
    /// </summary>
    private static double PrescribedWaitsMs() => (2 * GameLoader.STEP_PAUSE_SECONDS + LoadingLogo.FADE_OUT_SECONDS) * 1000.0;

    /// <summary>The system's load average over the last minute.</summary>
    internal static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
        {
            return double.NaN;
        }
    }

    /// <summary>
    /// The frames the timing stands for, taken again with a screenshot: the logo's frame must show the logo
    /// (its dark centre dot on the light canvas; a blank frame has neither), the playable one something else.
    /// </summary>
    private static void CheckFrames(string data, string[] lines, Func<int, string[], string[]> game)
    {
        var logoPath = Path.Combine(data, "logo.png");
        var logoFrame = FrameNumber(lines[1]);
        GalleryBenchmark.Child.Run(game(logoFrame, new[] { "--screenshot", logoPath }), StartupMarks.LOGO_MESSAGE);

        // A frame or more past the one that was first playable: timing differs from run to run.
        var playablePath = Path.Combine(data, "playable.png");
        var playableFrame = FrameNumber(lines[3]) + 10;
        var (_, again, _) = GalleryBenchmark.Child.RunWithLines(game(playableFrame, new[] { "--screenshot", playablePath }), StartupMarks.PLAYABLE_MESSAGE);
        if (FrameNumber(again[0]) > playableFrame)
        {
            throw new InvalidOperationException($"The playable frame came after frame {playableFrame} in the check run.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var logo = Raylib.LoadImage(logoPath);
        var play = Raylib.LoadImage(playablePath);
        try
        {
            var dot = Raylib.GetImageColor(logo, LOGO_DOT_X, LOGO_DOT_Y);
            var canvas = Raylib.GetImageColor(logo, 20, 20);
            if (Distance(dot, canvas) < 150 || canvas.R < 128)
            {
                throw new InvalidOperationException(
                    $"Frame {logoFrame}, timed as the loader's first, does not show the logo: its dot {dot} against the canvas {canvas}.");
            }

            var differing = 0;
            var samples = 0;
            for (var y = 10; y < logo.Height; y += 20)
            {
                for (var x = 10; x < logo.Width; x += 20)
                {
                    samples++;
                    if (Distance(Raylib.GetImageColor(logo, x, y), Raylib.GetImageColor(play, x, y)) > 30)
                    {
                        differing++;
                    }
                }
            }

            if (differing < samples / 20)
            {
                throw new InvalidOperationException($"Frame {playableFrame}, after the playable one, still looks like the loading logo.");
            }
        }
        finally
        {
            Raylib.UnloadImage(logo);
            Raylib.UnloadImage(play);
        }
    }

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int FrameNumber(string line) => int.Parse(FramePattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    private static double ProcessorMs(string line) => double.Parse(ProcessorPattern().Match(line).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\(frame (\d+),")]
    private static partial Regex FramePattern();

    [GeneratedRegex(@"(\d+) ms of processor time")]
    private static partial Regex ProcessorPattern();
}
