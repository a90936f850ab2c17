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
using Concentric.UI;

namespace Concentric.Bench;

/// <summary>
/// The cost of a game frame in the desktop program, with a nearly full board and the HUD, in six states
/// one after another: idle, dragging the chip, clearing (a row's removal effects shown every half second),
/// a dialog open, a dialog opening and closing (open half a second, closed half a second), and idle in the
/// dark theme; at 540 x 960 and at
/// 1080 x 1920, each size in its own process (one window each). Per state it prints the whole frame (input,
/// update, drawing, raylib's fill and the swap, with no frame budget) against a window whose frames only
/// clear and swap, measured before and after the game at the same size; the area drawn with transparency
/// over the window's area (blended layers); and the managed bytes allocated per frame. The states run once
/// unmeasured, so that the runtime has compiled their code at its final tier, then in several short
/// measured rounds, so that a change in the machine's load falls on every state alike. Over all the
/// measured frames it prints, as before, the median and p99 of update plus render submission, the
/// vertices handed to raylib and the bytes allocated per frame.
/// </summary>
public static class GameFrameBenchmark
{
    public const string CHILD_ARGUMENT = "--game-frame-child";

    private static readonly string[] _sizes = { "540x960", "1080x1920" };

    internal static readonly string[] States = { "idle", "dragging", "clearing", "dialog", "dialog-cycle", "dark" };

    // Every holder full but holder 8's small slot, and a chip that fits there.
    private const string FULL_BOARD =
        "{\"boardHoldersData\":[{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},"
        + "{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},"
        + "{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,-1,4,5]}],\"spawnChipData\":{\"rings\":[-1,3,-1,-1]}}";

    // The game scene is on screen by then: the loader pauses twice for half a second and fades out.
    private const double SETTLE_SECONDS = 2.5;

    // Each state first sets in unmeasured (a theme's change, a chip sliding back, a dialog opening or
    // closing), then runs its frames: the warm-up round's, or one measured round's; the opening and closing
    // dialog runs a whole cycle a round instead.
    private const double SETTLING_SECONDS = 0.6;
    private const int WARMUP_FRAMES = 300;
    private const int ROUND_FRAMES = 100;
    private const int MEASURED_ROUNDS = 6;

    // A dialog opens, plays its opening, stays a moment and closes, once a second, as a player might;
    // removal effects start twice a second, so that some are always on screen.
    private const double EVERY_SECONDS = 0.5;
    private const double DIALOG_CYCLE_SECONDS = 2 * EVERY_SECONDS;

    // The dragged chip circles round where it was picked up, below the board.
    private const float DRAG_RADIUS = 80f;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var bench = Path.Combine(AppContext.BaseDirectory, "Concentric.Bench.dll");
        var load = new List<double> { GameStartupBenchmark.LoadAverage() };
        foreach (var size in _sizes)
        {
            var emptyBefore = EmptyFrameMs(bench, size);
            var lines = RunChild(bench, CHILD_ARGUMENT, size);
            load.Add(GameStartupBenchmark.LoadAverage());
            var emptyAfter = EmptyFrameMs(bench, size);
            load.Add(GameStartupBenchmark.LoadAverage());
            var empty = (emptyBefore + emptyAfter) / 2.0;
            var whole = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var line in lines)
            {
                Console.WriteLine(line);
                var colon = line.IndexOf(": ", StringComparison.Ordinal);
                var name = colon > 0 ? line[..colon] : "";
                foreach (var state in States)
                {
                    if (name == WholeFrameName(state, size))
                    {
                        whole[state] = double.Parse(line[(colon + 2)..].Split(' ')[0], CultureInfo.InvariantCulture);
                    }
                }
            }

            BenchOutput.Print("empty-frame-median-" + size, empty, "ms");
            if (whole.TryGetValue("idle", out var idle))
            {
                BenchOutput.Print("frame-vs-empty-ratio-" + size, idle / empty, "x");
            }

            foreach (var state in States)
            {
                if (whole.TryGetValue(state, out var ms))
                {
                    BenchOutput.Print($"game-frame-{state}-frame-vs-empty-ratio-{size}", ms / empty, "x");
                }
            }
        }

        BenchOutput.Print("game-frame-load-average", GalleryBenchmark.Median(load), "");
    }

    private static string WholeFrameName(string state, string size) => $"game-frame-{state}-whole-frame-median-{size}";

    private static double EmptyFrameMs(string bench, string size)
    {
        foreach (var line in RunChild(bench, EmptyFrameWindow.CHILD_ARGUMENT, size))
        {
            if (line.StartsWith(EmptyFrameWindow.MEDIAN_LINE + ": ", StringComparison.Ordinal))
            {
                return double.Parse(line[(EmptyFrameWindow.MEDIAN_LINE.Length + 2)..].Split(' ')[0], CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException($"The empty frame at {size} printed no median.");
    }

    private static List<string> RunChild(string bench, string argument, string size)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var arg in new[] { bench, argument, size })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var lines = new List<string>();
        for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            lines.Add(line);
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The child '{argument} {size}' ended with exit code {process.ExitCode}.");
        }

        return lines;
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
            var stager = new StateStager(TopRowRemoval());
            var stats = new FrameStats(0, null, stager.BeforeFrame);
            var options = new DesktopOptions
            {
                Frames = int.MaxValue,
                DataDir = data,
                WindowWidth = width,
                WindowHeight = height,
                // No frame budget: the whole frame is measured as it is.
                Fps = 0,
                Seed = 7,
            };
            var silence = Console.Out;
            Console.SetOut(TextWriter.Null);
            int exit;
            try
            {
                exit = WindowHost.Run(options, null, stats);
            }
            finally
            {
                Console.SetOut(silence);
            }

            if (exit != 0 || !stager.Done || stager.StateOfFrame.Count != stats.MeasuredFrames)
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
            for (var s = 0; s < States.Length; s++)
            {
                var state = States[s];
                var frames = Enumerable.Range(0, stats.MeasuredFrames).Where(i => stager.StateOfFrame[i] == s).ToArray();
                BenchOutput.Print(WholeFrameName(state, size), FrameStats.Percentile(frames.Select(i => stats.WholeMilliseconds[i]).ToArray(), 0.5), "ms");
                BenchOutput.Print($"game-frame-{state}-submission-median-{size}", FrameStats.Percentile(frames.Select(i => stats.Milliseconds[i]).ToArray(), 0.5), "ms");
                if (size == _sizes[0])
                {
                    BenchOutput.Print($"game-frame-{state}-blended-layers", frames.Average(i => stats.BlendedLayers[i]), "");
                    BenchOutput.Print($"game-frame-{state}-drawn-layers", frames.Average(i => stats.DrawnLayers[i]), "");
                    BenchOutput.Print($"game-frame-{state}-allocated-per-frame", frames.Average(i => (double)stats.Bytes[i]), "bytes");
                }
            }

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

    /// <summary>
    /// Puts the game in each state in turn, before each frame, and says which frames are measured: the
    /// states' order is <see cref="States"/>, once for the warm-up, then in the measured rounds.
    /// </summary>
    private sealed class StateStager(RemovedRingsInfo removal)
    {
        // Room for a long run, so that staging allocates nothing itself.
        private readonly List<int> _stateOfFrame = new(1 << 16);
        private double _measuredFrom;
        private int _round;
        private int _state;
        private int _frame;
        private bool _entered;
        private double _settledAt;
        private double _nextEvent;
        private bool _dialogOpen;
        private Vector2 _grab;
        private float _angle;

        /// <summary>The state of each measured frame, by its index in <see cref="States"/>.</summary>
        public IReadOnlyList<int> StateOfFrame => _stateOfFrame;

        /// <summary>Every round has run; the game has been asked to quit.</summary>
        public bool Done => _round > MEASURED_ROUNDS;

        public bool BeforeFrame(EngineRuntime runtime)
        {
            // The loader's frames do not count, nor those before the scene has settled: its banner, loaded a
            // moment after the scene, is built once when it first shows.
            if (Done || runtime.Scenes.ActiveScene.BuildIndex != UI.Scenes.GAME || runtime.Time.RealTime < SETTLE_SECONDS
                || SceneObject.Find(HouseAdViews.BANNER_NAME) == null)
            {
                return false;
            }

            if (!_entered)
            {
                _entered = true;
                _settledAt = runtime.Time.RealTimeExact + SETTLING_SECONDS;
                Enter(runtime);
            }

            var now = runtime.Time.RealTimeExact;
            if (now < _settledAt)
            {
                Step(runtime, now, settling: true);
                return false;
            }

            if (_frame == 0)
            {
                _measuredFrom = now;
                _nextEvent = now;
            }

            Step(runtime, now, settling: false);
            var measured = _round > 0;
            if (measured)
            {
                _stateOfFrame.Add(_state);
            }

            _frame++;
            var ended = States[_state] == "dialog-cycle"
                ? now - _measuredFrom >= DIALOG_CYCLE_SECONDS
                : _frame == (_round == 0 ? WARMUP_FRAMES : ROUND_FRAMES);
            if (ended)
            {
                Leave(runtime);
                _frame = 0;
                _entered = false;
                if (++_state == States.Length)
                {
                    _state = 0;
                    if (++_round > MEASURED_ROUNDS)
                    {
                        runtime.RequestQuit();
                    }
                }
            }

            return measured;
        }

        private void Enter(EngineRuntime runtime)
        {
            _nextEvent = runtime.Time.RealTimeExact;
            switch (States[_state])
            {
                case "dragging":
                    var controller = SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;
                    _grab = controller.CurrentChip!.SceneObject.Position;
                    _angle = 0f;
                    runtime.GetSystem<InputRouter>()!.PointerDown(0, _grab);
                    break;
                case "dialog":
                    // Open through the settling time: its frames are those of a dialog on screen.
                    _dialogOpen = true;
                    DemoCommands.Run("view", nameof(ViewName.NoInternetDialog));
                    break;
                case "dark":
                    DemoCommands.Run("theme", "dark");
                    break;
            }
        }

        private void Step(EngineRuntime runtime, double now, bool settling)
        {
            switch (States[_state])
            {
                case "dragging":
                    _angle += 0.1f;
                    runtime.GetSystem<InputRouter>()!.PointerMove(0, _grab + DRAG_RADIUS * new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)));
                    break;
                case "clearing" when now >= _nextEvent && App.GetInjectionBinding(typeof(IVFXService)) is IVFXService effects:
                    _nextEvent = now + EVERY_SECONDS;
                    effects.ShowRemovedRingsVFX(removal, special: false);
                    break;
                // The cycle starts with the measured frames, so that each round holds one whole.
                case "dialog-cycle" when !settling && now >= _nextEvent:
                    _nextEvent = now + EVERY_SECONDS;
                    _dialogOpen = !_dialogOpen;
                    DemoCommands.Run(_dialogOpen ? "view" : "close", nameof(ViewName.NoInternetDialog));
                    break;
            }
        }

        /// <summary>Undoes the state; the next state's settling frames let it go.</summary>
        private void Leave(EngineRuntime runtime)
        {
            switch (States[_state])
            {
                case "dragging":
                    // Let go where it was picked up, off the board: the chip slides back.
                    var router = runtime.GetSystem<InputRouter>()!;
                    router.PointerMove(0, _grab);
                    router.PointerUp(0, _grab);
                    break;
                case "dialog" or "dialog-cycle" when _dialogOpen:
                    _dialogOpen = false;
                    DemoCommands.Run("close", nameof(ViewName.NoInternetDialog));
                    break;
                case "dark":
                    DemoCommands.Run("theme", "light");
                    break;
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
