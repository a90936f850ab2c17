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

    private const int STARTUP_RUNS = 11;
    private const int MEMORY_FRAMES = 150;
    // Long enough for the runtime to finish compiling the hot paths at their final tier.
    private const int WARMUP_FRAMES = 900;
    private const int MEASURED_FRAMES = 600;

    public static void Run()
    {
        using var display = VirtualDisplay.EnsureDisplay();
        var data = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both programs start as they would ship: published ahead-of-time compiled when that works.
            var programs = Publish(Path.Combine(data, "published")) ?? AppContext.BaseDirectory;
            string[] Gallery(int frames) => Command(programs, "Concentric.Desktop", "--gallery", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--windowed", "540x960");
            string[] Bare(int frames) => Command(programs, "Concentric.Bench", BareWindow.CHILD_ARGUMENT, frames.ToString(CultureInfo.InvariantCulture));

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

    /// <summary>
    /// How a program in <paramref name="folder"/> is started: by its own launcher, as a self-contained
    /// program ships, or through the dotnet host when there is none.
    /// </summary>
    internal static string[] Command(string folder, string program, params string[] args)
    {
        var launcher = Path.Combine(folder, OperatingSystem.IsWindows() ? program + ".exe" : program);
        var head = File.Exists(launcher) ? new[] { launcher } : new[] { "dotnet", Path.Combine(folder, program + ".dll") };
        return head.Concat(args).ToArray();
    }

    /// <summary>
    /// Publishes this benchmark, and with it the desktop program, as the game ships: self-contained and
    /// ready-to-run in one composite image with the runtime, so that the runtime's generic code over the
    /// game's types is compiled ahead of time too. None when that fails.
    /// </summary>
    internal static string? Publish(string output)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
        {
            folder = folder.Parent;
        }

        if (folder == null)
        {
            Console.Error.WriteLine("Source tree not found; start-up is measured on the build output.");
            return null;
        }

        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
        {
            "publish", Path.Combine(folder.FullName, "bench", "Concentric.Bench", "Concentric.Bench.csproj"), "-c", "Release",
            "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "--self-contained", "true",
            "-p:PublishReadyToRun=true", "-p:PublishReadyToRunComposite=true", "-o", output,
        })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var log = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"Ready-to-run publish failed; start-up is measured on the build output.{Environment.NewLine}{log.Result}");
            return null;
        }

        return output;
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(value => value).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    internal static class Child
    {
        public static (double FirstFrameMs, long PeakBytes) Run(string[] command)
        {
            var (times, peak) = Run(command, FIRST_FRAME_MESSAGE);
            return (times[0], peak);
        }

        /// <summary>
        /// Runs a child (the program, then its arguments) to its end; the time from its spawn to the first
        /// line holding each message, and its peak memory.
        /// </summary>
        public static (double[] Ms, long PeakBytes) Run(string[] command, params string[] messages)
        {
            var (times, _, peak) = RunWithLines(command, messages);
            return (times, peak);
        }

        /// <summary>As <see cref="Run(string[], string[])"/>, with the first line holding each message.</summary>
        public static (double[] Ms, string[] Lines, long PeakBytes) RunWithLines(string[] command, params string[] messages)
        {
            var start = new ProcessStartInfo(command[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in command.Skip(1))
            {
                start.ArgumentList.Add(arg);
            }

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            var times = messages.Select(_ => double.NaN).ToArray();
            var lines = new string[messages.Length];
            var reader = Task.Run(() =>
            {
                for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
                {
                    var now = clock.Elapsed.TotalMilliseconds;
                    for (var i = 0; i < messages.Length; i++)
                    {
                        if (double.IsNaN(times[i]) && line.Contains(messages[i], StringComparison.Ordinal))
                        {
                            times[i] = now;
                            lines[i] = line;
                        }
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
            if (process.ExitCode != 0 || times.Any(double.IsNaN))
            {
                throw new InvalidOperationException($"'{string.Join(' ', command)}' failed with exit code {process.ExitCode}.");
            }

            return (times, lines, peak);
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
