using System.Numerics;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public sealed class DebugConsoleWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-console-" + Guid.NewGuid().ToString("N"));

    public DebugConsoleWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void F1_opens_the_console_over_the_game_and_closes_it_again()
    {
        var shots = DesktopProgram.ScreenshotsFolder();
        var (open, closed) = (Path.Combine(shots, "debug-console.png"), Path.Combine(_folder, "closed.png"));
        var data = Path.Combine(_folder, "data");
        // A returning player, so that the game itself is under the console.
        Assert.Equal(0, StoreCommand.Run(new[] { "set", "is_gdpr_applied", "int", "1", "--data-dir", data }, TextWriter.Null, TextWriter.Null));
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "waitfor game",
            "key F1",
            "frames 5",
            $"screenshot {open}",
            "key F1",
            "frames 3",
            $"screenshot {closed}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var (shown, gone) = (Png.Load(open), Png.Load(closed));
        var theme = Theme.Light;
        Assert.True(IsAt(shown, new Vector2(64f, 1808f), theme.Accent), "the console's report button is not on screen");
        Assert.True(IsAt(shown, new Vector2(56f, 1400f), theme.Surface), "the console's log box is not on screen");
        Assert.True(IsAt(shown, new Vector2(1000f, 60f), theme.Track), "the console's close button is not on screen");
        var title = InkShare(shown, new Vector2(48f, 48f), new Vector2(560f, 128f), theme.Ink);
        Assert.True(title is > 0.01 and < 0.6, $"{title:P1} of the title's box is ink");
        Assert.False(IsAt(gone, new Vector2(64f, 1808f), theme.Accent), "the console stayed after F1 again");
    }

    private static (int X, int Y) Pixel(Png png, Vector2 canvas)
    {
        var window = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height)).ToWindow(canvas);
        return ((int)window.X, (int)window.Y);
    }

    private static bool IsAt(Png png, Vector2 canvas, Color expected)
    {
        var (x, y) = Pixel(png, canvas);
        var actual = png[x, y];
        return Math.Abs(actual.R - (expected.R * 255f)) <= 8 && Math.Abs(actual.G - (expected.G * 255f)) <= 8 && Math.Abs(actual.B - (expected.B * 255f)) <= 8;
    }

    /// <summary>The share of a canvas box's pixels that are close to the colour.</summary>
    private static double InkShare(Png png, Vector2 from, Vector2 to, Color ink)
    {
        var (x0, y0) = Pixel(png, from);
        var (x1, y1) = Pixel(png, to);
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = png[x, y];
                hits += Math.Abs(r - (ink.R * 255f)) + Math.Abs(g - (ink.G * 255f)) + Math.Abs(b - (ink.B * 255f)) < 60 ? 1 : 0;
            }
        }

        return hits / (double)Math.Max(1, (x1 - x0) * (y1 - y0));
    }
}
