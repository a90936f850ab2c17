using System.Diagnostics;
using System.Globalization;
using Concentric.Desktop;

namespace Concentric.Bench;

/// <summary>
/// The desktop program on the gallery scene against a bare Raylib-cs window: start-up to the first
/// drawn frame and peak memory (child processes, started alike), then the median cost of update plus
/// render submission per frame and the managed bytes allocated per frame after warm-up (in process).
/// </summary>
public static class GalleryBenchmark
{
    public const string FIRST_FRAME_MESSAGE = WindowHost.FIRST_FRAME_MESSAGE;

    private const int STARTUP_RUNS = 7;
    private const int MEMORY_FRAMES = 150;
    private const int WARMUP_FRAMES = 120;
    private const int MEASURED_FRAMES = 600;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var data = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var desktop = Path.Combine(AppContext.BaseDirectory, "Concentric.Desktop.dll");
            var bench = Path.Combine(AppContext.BaseDirectory, "Concentric.Bench.dll");
            string[] Gallery(int frames) => new[] { desktop, "--gallery", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--windowed", "540x960" };
            string[] Bare(int frames) => new[] { bench, BareWindow.CHILD_ARGUMENT, frames.ToString(CultureInfo.InvariantCulture) };

            // One untimed run of each warms the disk cache and the shader cache.
            Child.Run(Gallery(2));
            Child.Run(Bare(2));
            var galleryStart = new List<double>();
            var bareStart = new List<double>();
            for (var i = 0; i < STARTUP_RUNS; i++)
            {
                galleryStart.Add(Child.Run(Gallery(2)).FirstFrameMs);
                bareStart.Add(Child.Run(Bare(2)).FirstFrameMs);
            }

            var galleryMemory = Child.Run(Gallery(MEMORY_FRAMES)).PeakBytes;
            var bareMemory = Child.Run(Bare(MEMORY_FRAMES)).PeakBytes;

            var stats = new FrameStats(WARMUP_FRAMES);
            var options = new DesktopOptions
            {
                Gallery = true,
                Frames = WARMUP_FRAMES + MEASURED_FRAMES,
                DataDir = data,
                WindowWidth = 540,
                WindowHeight = 960,
                Fps = 1000,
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

            if (exit != 0)
            {
                throw new InvalidOperationException($"The gallery ended with exit code {exit}.");
            }

            var startGallery = Median(galleryStart);
            var startBare = Median(bareStart);
            Print("gallery-startup-first-frame", startGallery, "ms");
            Print("bare-window-startup-first-frame", startBare, "ms");
            Print("gallery-startup-ratio", startGallery / startBare, "x");
            Print("gallery-peak-memory", galleryMemory / 1048576.0, "MiB");
            Print("bare-window-peak-memory", bareMemory / 1048576.0, "MiB");
            Print("gallery-peak-memory-ratio", (double)galleryMemory / bareMemory, "x");
            Print("gallery-frame-median", stats.MedianMilliseconds, "ms");
            Print("gallery-allocated-per-frame", stats.BytesPerFrame, "bytes");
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

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(value => value).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    private static class Child
    {
        public static (double FirstFrameMs, long PeakBytes) Run(string[] args)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var firstFrame = double.NaN;
            var reader = Task.Run(() =>
            {
                for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
                {
                    if (double.IsNaN(firstFrame) && line.Contains(FIRST_FRAME_MESSAGE, StringComparison.Ordinal))
                    {
                        firstFrame = clock.Elapsed.TotalMilliseconds;
                    }
                }
            });
            _ = process.StandardError.ReadToEndAsync();
            long peak = 0;
            while (!process.HasExited)
            {
                peak = Math.Max(peak, PeakResident(process.Id));
                Thread.Sleep(10);
            }

            reader.Wait();
            if (process.ExitCode != 0 || double.IsNaN(firstFrame))
            {
                throw new InvalidOperationException($"'{string.Join(' ', args)}' failed with exit code {process.ExitCode}.");
            }

            return (firstFrame, peak);
        }

        private static long PeakResident(int pid)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        var kilobytes = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                        return kilobytes * 1024;
                    }
                }
            }
            catch (IOException)
            {
                // The process ended between the check and the read.
            }

            return 0;
        }
    }
}
