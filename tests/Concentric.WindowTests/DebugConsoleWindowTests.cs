/*
 * Runs the real program with a script that opens the debug console with F1, takes a screenshot,
 * closes it and takes another. The test then compares pixels at fixed canvas points with theme and
 * settings colours, to show that the console covered the game and then went away. Consent has to
 * be stored before the start, because the script waits for the game scene. Pixel maps canvas
 * points to image pixels for both IsAt and InkShare.
 */
using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public sealed class DebugConsoleWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each run its own folder,
    /// which Dispose removes with the data, script and closed screenshot in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-console-" + Guid.NewGuid().ToString("N"));

    public DebugConsoleWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void F1_opens_the_console_over_the_game_and_closes_it_again()
    {
        // A player who accepted the privacy terms: the game scene is up when F1 is pressed.
        var data = Path.Combine(_folder, "data");
        var consent = new FilePreferenceStore(data);
        consent.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        // The value must be on disk and the store released before the other process opens the same
        // folder; otherwise the game could start without consent and "waitfor game" would not be
        // reached.
        Assert.True(consent.Flush());
        consent.Dispose();
        var shots = DesktopProgram.ScreenshotsFolder();
        // The open screenshot goes to the screenshots folder and outlives the test, while the
        // closed one is deleted with the temporary folder.
        var (open, closed) = (Path.Combine(shots, "debug-console.png"), Path.Combine(_folder, "closed.png"));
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

        // 540x960 is exactly half of the 1080x1920 canvas, so there are no bars and canvas point
        // (64, 1808) is pixel (32, 904).
        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960");

        // Checked before the images are loaded: after a failed run they may not exist, and the
        // program's own output explains more than a missing file would.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var (shown, gone) = (Png.Load(open), Png.Load(closed));
        var theme = Theme.Light;
        Assert.True(IsAt(shown, new Vector2(64f, 1808f), theme.Accent), "the console's report button is not on screen");
        Assert.True(IsAt(shown, new Vector2(56f, 1400f), theme.Surface), "the console's log box is not on screen");
        Assert.True(IsAt(shown, new Vector2(1000f, 60f), theme.Track), "the console's close button is not on screen");
        // The box is 256 by 40 pixels here, so between about 1% and 60% of 10240 pixels must be
        // ink. No text gives 0 and a solid block gives nearly 1, and both fail.
        var title = InkShare(shown, new Vector2(48f, 48f), new Vector2(560f, 128f), theme.Ink);
        Assert.True(title is > 0.01 and < 0.6, $"{title:P1} of the title's box is ink");
        Assert.False(IsAt(gone, new Vector2(64f, 1808f), theme.Accent), "the console stayed after F1 again");
        var settings = System.Text.Json.JsonSerializer.Deserialize<GameSettings>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json")), SettingsAssetLoader.JsonOptions)!;
        // One spacing left of and above the board's centre is the centre of the top left holder,
        // since canvas y grows downwards.
        var topLeftHolder = GameSceneLayout.Board.Center - new Vector2(GameSceneLayout.HOLDER_SPACING, GameSceneLayout.HOLDER_SPACING);
        Assert.True(IsAt(gone, topLeftHolder, settings.holderColor), "the game's board is not what the console was opened over");
    }

    /// <summary>
    /// Goes through the same kind of letterbox mapping as a window of the image's size, then cuts
    /// the fractions off.
    /// </summary>
    private static (int X, int Y) Pixel(Png png, Vector2 canvas)
    {
        var window = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height)).ToWindow(canvas);
        return ((int)window.X, (int)window.Y);
    }

    /// <summary>
    /// Colours hold channels from 0 to 1 and the image 0 to 255. Each channel may differ by 8, so
    /// 0.5, or 127.5, matches 120 to 135.
    /// </summary>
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
                // The three differences are added up and must stay under 60, which is looser than
                // IsAt: 15 off in each channel gives 45 and still counts, so slightly softened
                // letter edges are included.
                hits += Math.Abs(r - (ink.R * 255f)) + Math.Abs(g - (ink.G * 255f)) + Math.Abs(b - (ink.B * 255f)) < 60 ? 1 : 0;
            }
        }

        // The Max keeps an empty box from dividing by zero; its share is then 0.
        return hits / (double)Math.Max(1, (x1 - x0) * (y1 - y0));
    }
}
