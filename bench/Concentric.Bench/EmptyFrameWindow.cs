using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Concentric.Bench;

/// <summary>
/// A window of the game's kind whose frames only clear and swap, run as a child process: the least a frame
/// costs at a size, which the game's whole frames are measured against. Prints the median frame.
/// </summary>
public static class EmptyFrameWindow
{
    public const string CHILD_ARGUMENT = "--empty-frame-child";
    public const string MEDIAN_LINE = "empty-frame-median";

    private const int WARMUP_FRAMES = 300;
    private const int MEASURED_FRAMES = 600;

    public static int Run(string[] args)
    {
        var size = args[0].Split('x');
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), "Empty");
        var frames = new List<double>(MEASURED_FRAMES);
        var last = Stopwatch.GetTimestamp();
        for (var frame = 0; frame < WARMUP_FRAMES + MEASURED_FRAMES && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (frame >= WARMUP_FRAMES)
            {
                frames.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            }

            last = now;
        }

        Raylib.CloseWindow();
        BenchOutput.Print(MEDIAN_LINE, GalleryBenchmark.Median(frames), "ms");
        return 0;
    }
}
