using System.Diagnostics;

namespace Concentric.Bench;

/// <summary>
/// The whole game played headless by the greedy bot, one frame stepped after every drop, and frames without a
/// drop while the chip fits only where rings are still fading: the tutorial, then random chips until the board
/// is lost, a restart, and so on, with the real game flow, scoring, analytics outbox and log. The store is kept
/// in memory as in the drop benchmark, which measures its save on its own; drawing is left out, as it runs at
/// the frame rate whatever the drops. Then the same bot on the game's own file store, with every save it
/// makes: drops per second and the bytes allocated per drop on every thread, the save thread's included; once
/// at the game's pace (a frame does not wait for its save, the save thread writes the newest copy it has),
/// and once with every frame waiting until its save is on the disk, as the tests' host does, which is
/// bound by how fast the disk takes a flushed write.
/// </summary>
public static class GameBenchmark
{
    private const int WARM_UP_DROPS = 2_000;
    private const int MEASURED_DROPS = 50_000;
    private const int REAL_STORE_WARM_UP_DROPS = 500;
    private const int REAL_STORE_MEASURED_DROPS = 5_000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new BotGame(folder, seed: 5);
            game.Play(WARM_UP_DROPS);
            var (frames, games) = (game.Frames, game.Games);
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var watch = Stopwatch.StartNew();
            game.Play(MEASURED_DROPS);
            watch.Stop();
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            BenchOutput.Print("game_drops_per_second", MEASURED_DROPS / watch.Elapsed.TotalSeconds, "drops/s");
            BenchOutput.Print("game_frames_per_drop", (game.Frames - frames) / (double)MEASURED_DROPS, "frames");
            BenchOutput.Print("game_drops_per_lost_game", MEASURED_DROPS / (double)Math.Max(1, game.Games - games), "drops");

            // Every thread's, as on the file store below; the headless host's copy of each log line included.
            BenchOutput.Print("game_allocated_per_drop", Math.Round(bytes / (double)MEASURED_DROPS), "bytes");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        RunOnFileStore(waitForSaves: false, "real-store");
        RunOnFileStore(waitForSaves: true, "real-store-waited");
    }

    private static void RunOnFileStore(bool waitForSaves, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var load = GameStartupBenchmark.LoadAverage();
            using var game = new BotGame(folder, seed: 5, fileStore: true, waitForSaves: waitForSaves);
            game.Play(REAL_STORE_WARM_UP_DROPS);
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            var watch = Stopwatch.StartNew();
            game.Play(REAL_STORE_MEASURED_DROPS);
            watch.Stop();
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            BenchOutput.Print(name + "-drops-per-second", Math.Round(REAL_STORE_MEASURED_DROPS / watch.Elapsed.TotalSeconds), "");
            BenchOutput.Print(name + "-allocated-per-drop", Math.Round(bytes / (double)REAL_STORE_MEASURED_DROPS), "bytes");
            BenchOutput.Print(name + "-load-average", (load + GameStartupBenchmark.LoadAverage()) / 2, "");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
