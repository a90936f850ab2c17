using System.Diagnostics;
using Concentric.Engine;

namespace Concentric.Bench;

/// <summary>
/// The cost of the store's save with a game's worth of values (about 15 KB on disk): what the end of a
/// frame pays to hand a changed store to the save thread, and what one write (its file, flush to the
/// disk and renames) costs and allocates on the thread that runs it.
/// </summary>
public static class StoreSaveBenchmark
{
    private const int WARMUP = 20;
    private const int SAVES = 200;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new FilePreferenceStore(folder);
            for (var i = 0; i < 40; i++)
            {
                store.SetString("text_" + i, new string((char)('a' + i % 26), 300));
                store.SetInt("number_" + i, i);
            }

            // The frame's side: a changed value, then the copy handed to the save thread.
            long frameBytes = 0;
            var frameTicks = new List<long>(SAVES);
            for (var i = 0; i < WARMUP + SAVES; i++)
            {
                store.SetInt("level_time", i);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                store.SaveIfChanged();
                var ticks = Stopwatch.GetTimestamp() - start;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                store.WaitForSave();
                if (i >= WARMUP)
                {
                    frameBytes += bytes;
                    frameTicks.Add(ticks);
                }
            }

            // The writer's side, run here so that its allocations can be counted on this thread.
            long writeBytes = 0;
            var writeTicks = new List<long>(SAVES);
            for (var i = 0; i < WARMUP + SAVES; i++)
            {
                store.SetInt("level_time", 10_000 + i);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                if (!store.Flush())
                {
                    throw new InvalidOperationException("The store could not be saved: " + store.LastSaveProblem);
                }

                var ticks = Stopwatch.GetTimestamp() - start;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (i >= WARMUP)
                {
                    writeBytes += bytes;
                    writeTicks.Add(ticks);
                }
            }

            BenchOutput.Print("store-save-file-size", new FileInfo(store.FilePath).Length, "bytes");
            BenchOutput.Print("store-save-frame-median", Median(frameTicks), "ms");
            BenchOutput.Print("store-save-frame-allocated", (double)frameBytes / SAVES, "bytes");
            BenchOutput.Print("store-save-write-median", Median(writeTicks), "ms");
            BenchOutput.Print("store-save-write-allocated", (double)writeBytes / SAVES, "bytes");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
                // Nothing was written.
            }
        }
    }

    private static double Median(List<long> ticks)
    {
        ticks.Sort();
        return ticks[ticks.Count / 2] * 1000.0 / Stopwatch.Frequency;
    }
}
