using System.Diagnostics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Bench;

/// <summary>
/// Drops per second on random boards in the running game: a chip taken from its pool, its rings placed on a
/// holder, the evaluation and the removal, one frame stepped so that fades end and removed rings go back to
/// their pool (that frame's share is printed too). The store is kept in memory here; the cost of saving it to
/// disk, paid once per frame that changed it, is measured on its own. The integration package's background
/// work (connection checks, ad loading, analytics dispatch) runs on its own clock whatever the drops, and is
/// switched off so that it does not count against them.
/// </summary>
public static class DropBenchmark
{
    private const int WARM_UP_DROPS = 5_000;
    private const int MEASURED_DROPS = 200_000;
    private const int SAVES = 300;

    public static void Run()
    {
        var (dropsPerSecond, bytesPerDrop, resets, stepMicroseconds) = MeasureDrops();
        BenchOutput.Print("drops_per_second", dropsPerSecond, "drops/s");
        BenchOutput.Print("frame_step_per_drop", stepMicroseconds, "us");
        BenchOutput.Print("allocated_per_drop", bytesPerDrop, "bytes");
        BenchOutput.Print("board_resets", resets, "boards");
        BenchOutput.Print("store_save", MeasureSave(), "ms");
    }


    private static (double DropsPerSecond, double BytesPerDrop, int Resets, double StepMicroseconds) MeasureDrops()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 7 });
        host.Runtime.Platform.Preferences = new MemoryStore();
        // Drawing runs at the frame rate whatever the drops, so it is not counted against them.
        host.Runtime.GetSystem<SceneRenderer>()!.Renderer = null;
        host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
        // A returning player: the privacy dialog would hold the loader back.
        host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        // A returning player: the privacy dialog would hold the loader back.
        host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        host.Boot(runtime => GameStartup.Boot(runtime));
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME, 300, "game scene");
        host.Step();
        IntegrationSubsystem.Instance.SceneObject.SetActive(false);

        var settings = App.GetSettings().GameSettings;
        var data = (PlayerDataService)App.Get(typeof(PlayerDataService))!;
        data.LevelConfig = settings.levels[^1];
        var board = host.Runtime.Templates.Instantiate(BoardTemplates.BOARD).GetComponent<Board>()!;
        var random = new Random(11);
        var chipTemplate = host.Runtime.Templates.Get(settings.chipTemplate);
        var spawner = new SceneObject("Spawner");
        var resets = 0;
        var watch = new Stopwatch();
        var stepWatch = new Stopwatch();
        long allocated = 0;

        ResetBoard(host, data, board, random, settings.colors.Count);
        for (var drop = 0; drop < WARM_UP_DROPS + MEASURED_DROPS; drop++)
        {
            if (drop == WARM_UP_DROPS)
            {
                resets = 0;
                allocated = 0;
                watch.Reset();
                stepWatch.Reset();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            var chip = Chip.Create(chipTemplate, spawner);
            chip.Init();
            var first = random.Next(1, 4);
            chip.AddRing(random.Next(20) == 0 ? 0 : first, random.Next(settings.colors.Count));
            if (random.Next(10) < 6)
            {
                var second = first % 3 + 1;
                chip.AddRing(second, random.Next(settings.colors.Count));
            }

            var holder = FindHolder(board, chip, random);
            if (holder == null)
            {
                watch.Stop();
                chip.Discard();
                ResetBoard(host, data, board, random, settings.colors.Count);
                resets++;
                drop--;
                continue;
            }

            holder.HandleDrop(chip.SceneObject);
            stepWatch.Start();
            host.Runtime.Step(0.34);
            stepWatch.Stop();
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return (MEASURED_DROPS / watch.Elapsed.TotalSeconds, (double)allocated / MEASURED_DROPS, resets,
            stepWatch.Elapsed.TotalMicroseconds / MEASURED_DROPS);
    }

    private static BoardHolder? FindHolder(Board board, Chip chip, Random random)
    {
        var start = random.Next(9);
        for (var i = 0; i < 9; i++)
        {
            var holder = board.boardHolders[(start + i) % 9];
            if (holder.Placeable(chip))
            {
                return holder;
            }
        }

        return null;
    }

    /// <summary>A fresh random board: each small, medium and large slot taken with a chance of one in three.</summary>
    private static void ResetBoard(HeadlessHost host, PlayerDataService data, Board board, Random random, int colors)
    {
        board.Clear();
        host.Runtime.Step(0.34);
        var saved = new GameBoardData();
        foreach (var record in saved.boardHoldersData)
        {
            for (var slot = 1; slot < 4; slot++)
            {
                record.rings[slot] = random.Next(3) == 0 ? random.Next(colors) : RingsProgressData.EMPTY;
            }
        }

        data.GameBoardData = saved;
        board.Init();
    }

    /// <summary>One atomic save of a store the size of a played game's.</summary>
    private static double MeasureSave()
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FilePreferenceStore(folder);
            for (var i = 0; i < 30; i++)
            {
                store.SetInt("counter_" + i, i);
            }

            store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, GameBoardText.Write(new GameBoardData()));
            store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions().ToJson());
            store.Flush();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < SAVES; i++)
            {
                store.SetInt("counter_0", i + 100);
                store.Flush();
            }

            return watch.Elapsed.TotalMilliseconds / SAVES;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
