using System.Numerics;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public sealed class GalleryWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-window-" + Guid.NewGuid().ToString("N"));

    public GalleryWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string In(string name) => Path.Combine(_folder, name);

    private static int DistinctColors(Png png)
    {
        var colors = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var (r, g, b) = png[x, y];
                colors.Add(r << 16 | g << 8 | b);
            }
        }

        return colors.Count;
    }

    [DisplayFact]
    public void The_scripted_gallery_draws_its_widgets_moves_the_piece_by_a_drag_and_keeps_the_letterbox_when_resized()
    {
        var target = GalleryLayout.TargetCenters[1];
        File.WriteAllLines(In("script.txt"), new[]
        {
            "# let the first frames settle",
            "frames 10",
            $"screenshot {In("start.png")}",
            $"drag {GalleryLayout.PieceHome.X} {GalleryLayout.PieceHome.Y} {target.X + 25} {target.Y - 15} 12",
            "frames 3",
            $"screenshot {In("dropped.png")}",
            "resize 900 700",
            "frames 10",
            $"screenshot {In("resized.png")}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--gallery", "--script", In("script.txt"), "--data-dir", In("data"), "--windowed", "540x960");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var start = Png.Load(In("start.png"));
        Assert.Equal((540, 960), (start.Width, start.Height));
        Assert.True(DistinctColors(start) > 50, "the first screenshot is nearly blank");
        Pixels.AssertColorAt(start, GalleryLayout.PanelProbe(GalleryLayout.LightPanelRect), GalleryLayout.LightPanel, "light panel");
        Pixels.AssertColorAt(start, GalleryLayout.PanelProbe(GalleryLayout.DarkPanelRect), GalleryLayout.DarkPanel, "dark panel");
        Pixels.AssertColorAt(start, GalleryLayout.RedSquareCenter(GalleryLayout.LightPanelRect), GalleryLayout.Red, "red square on light");
        Pixels.AssertColorAt(start, GalleryLayout.RedSquareCenter(GalleryLayout.DarkPanelRect), GalleryLayout.Red, "red square on dark");
        Pixels.AssertColorAt(start, new Vector2(540f, 1140f), GalleryLayout.Background, "canvas background");
        Pixels.AssertColorAt(start, GalleryLayout.PieceHome, GalleryLayout.Piece, "piece at home");
        Pixels.AssertColorAt(start, GalleryLayout.TargetEdgeProbe(1), GalleryLayout.TargetIdle, "target before the drop");

        var dropped = Png.Load(In("dropped.png"));
        Pixels.AssertColorAt(dropped, target, GalleryLayout.Piece, "piece seated on the target");
        Pixels.AssertColorAt(dropped, GalleryLayout.TargetEdgeProbe(1), GalleryLayout.TargetLit, "lit target");
        Pixels.AssertColorAt(dropped, GalleryLayout.TargetEdgeProbe(0), GalleryLayout.TargetIdle, "other target");
        Pixels.AssertColorAt(dropped, GalleryLayout.PieceHome, GalleryLayout.DragArea, "where the piece was");

        var resized = Png.Load(In("resized.png"));
        Assert.Equal((900, 700), (resized.Width, resized.Height));
        // The bars beside the canvas go on with its backdrop, the gallery's plain colour.
        var bar = ((byte)Math.Round(GalleryLayout.Background.R * 255f), (byte)Math.Round(GalleryLayout.Background.G * 255f), (byte)Math.Round(GalleryLayout.Background.B * 255f));
        Assert.Equal(bar, resized[20, 350]);
        Assert.Equal(bar, resized[880, 350]);
        Pixels.AssertColorAt(resized, GalleryLayout.PanelProbe(GalleryLayout.LightPanelRect), GalleryLayout.LightPanel, "light panel after resize");
        Pixels.AssertColorAt(resized, GalleryLayout.RedSquareCenter(GalleryLayout.DarkPanelRect), GalleryLayout.Red, "red square after resize");
        Pixels.AssertColorAt(resized, target, GalleryLayout.Piece, "piece after resize");
    }

    [DisplayFact]
    public void The_game_boots_in_the_window_draws_a_house_ad_saves_the_last_frame_and_remembers_the_window()
    {
        var data = In("data");
        // Ads start only for a player who accepted the privacy terms; the house ad is what the game draws for sure.
        Assert.Equal(0, StoreCommand.Run(new[] { "set", "is_gdpr_applied", "int", "1", "--data-dir", data }, TextWriter.Null, TextWriter.Null));
        File.WriteAllLines(In("script.txt"), new[] { "frames 20", $"screenshot {In("splash.png")}", "waitfor game", "ad interstitial", "waitfor ad", "frames 2", $"screenshot {In("ad.png")}", "quit" });

        var result = DesktopProgram.RunWindowed("--script", In("script.txt"), "--screenshot", In("last.png"), "--data-dir", data, "--windowed", "600x800", "--seed", "7");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var last = Png.Load(In("last.png"));
        Assert.Equal((600, 800), (last.Width, last.Height));
        var theme = Theme.Light;
        var splash = Png.Load(In("splash.png"));
        Pixels.AssertColorAt(splash, new Vector2(100f, 100f), theme.Background, "the splash screen's background");
        var ad = Png.Load(In("ad.png"));
        Pixels.AssertColorAt(ad, new Vector2(210f, 840f), theme.Surface, "the ad's card, left of its logo");
        Pixels.AssertColorAt(ad, new Vector2(276f, 1464f), theme.Accent, "the ad's play button, left of its label");
        Pixels.AssertColorAt(ad, new Vector2(540f, 748f), theme.Ink, "the dot in the middle of the ad's logo");
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.Contains("First frame drawn", log);
        Assert.DoesNotContain("Failed to find GameLoader", log);
        Assert.DoesNotContain("[ERROR]", log);
        Assert.Contains("\"width\":600", File.ReadAllText(Path.Combine(data, "window.json")));
    }
}
