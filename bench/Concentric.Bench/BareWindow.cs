using System.Globalization;
using Raylib_cs;

namespace Concentric.Bench;

/// <summary>The smallest Raylib-cs window program, run as a child process to compare the game against.</summary>
public static class BareWindow
{
    public const string CHILD_ARGUMENT = "--bare-window-child";

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var count) ? count : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "Bare");
        for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkGray);
            Raylib.DrawRectangle(40, 40, 200, 200, Color.Red);
            Raylib.DrawText("Bare window", 40, 260, 30, Color.White);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                // The first frame is not held back by the frame budget, as the game's is not.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{GalleryBenchmark.FIRST_FRAME_MESSAGE} (frame 1, {Environment.CpuUsage.TotalTime.TotalMilliseconds:0} ms of processor time)"));
                Raylib.SetTargetFPS(60);
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
