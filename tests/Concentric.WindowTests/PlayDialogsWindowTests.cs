/*
 * Opens the dialogs of play in the running game, photographs them and measures the pictures
 * instead of comparing them with stored ones. Prepare fills a data folder, Run plays a script and
 * insists on a clean exit and a log without errors, and the tests then read the screenshots. Runs
 * is the core of the measuring: it turns one vertical line of a picture into stretches of a given
 * colour in canvas units. Longest uses it to find the card, and the buttons and plates are then
 * looked for relative to that card. The table _looks drives both the script and the checks.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.UI;
using Concentric.WindowTests.Support;
using static Concentric.WindowTests.Support.Pixels;

namespace Concentric.WindowTests;

/// <summary>
/// The dialogs of play in the real window at 540 x 960, over the running game: each put on screen as
/// the game asks for it, in both themes, in English and in German. The card, its main button, the score
/// digits and the pictures are found along vertical lines of the screenshot, so that a dialog drawn in
/// the wrong place, colour or size fails. The screenshots stay in TestResults/screenshots.
/// </summary>
public sealed class PlayDialogsWindowTests : IDisposable
{
    /// <summary>
    /// The cards are centred on a canvas 1080 units wide, so the space left over is split evenly
    /// between both sides.
    /// </summary>
    private const float CARD_LEFT = (1080f - Theme.DIALOG_WIDTH) / 2f;

    // Vertical lines through the card: its margin, inside the left button, inside the right one, through a
    // booster's plate beside its icon, and through the help's number badges beside their digits.
    private const float MARGIN_LINE = CARD_LEFT + 24f;
    private const float LEFT_BUTTON_LINE = CARD_LEFT + Theme.PADDING + 40f;
    private const float RIGHT_BUTTON_LINE = CARD_LEFT + Theme.DIALOG_WIDTH - Theme.PADDING - 40f;
    /// <summary>
    /// Ninety units left of the middle passes outside the icon, which is looked for within 72 units
    /// of it, so the icon does not break the plate's stretch in two.
    /// </summary>
    private const float PLATE_LINE = 540f - 90f;
    private const float HELP_BADGE_LINE = CARD_LEFT + Theme.PADDING + 24f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-play-dialogs-" + Guid.NewGuid().ToString("N"));

    public PlayDialogsWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>What each dialog must show: score digits in the accent, a booster's plate, a skip link under the main button, its buttons.</summary>
    private sealed record Look(string View, bool Score, bool Plate, bool Skip, bool Pair, float Wait = 0.6f);

    /// <summary>
    /// A new row is enough to have a dialog opened, photographed and measured. A flag that is true
    /// demands its part, while false means the part is not looked for, not that it must be absent.
    /// Wait is the pause between opening the dialog and its picture.
    /// </summary>
    private static readonly Look[] _looks =
    {
        new("CongratsDialog", Score: true, Plate: true, Skip: true, Pair: false, Wait: 2.6f),
        new("LoseDialog", Score: true, Plate: false, Skip: false, Pair: false),
        new("LevelCompleteDialog", Score: true, Plate: true, Skip: true, Pair: false, Wait: 2.6f),
        new("GetBoosterDialog", Score: false, Plate: true, Skip: false, Pair: true),
        new("UnlockBoosterDialog", Score: false, Plate: true, Skip: false, Pair: false),
        new("NewColorDialog", Score: false, Plate: false, Skip: false, Pair: false),
        new("HelpDialog", Score: false, Plate: false, Skip: false, Pair: false),
    };

    private static string Shot(string view, string theme, string language) =>
        Path.Combine(DesktopProgram.ScreenshotsFolder(), $"play-{view}-{theme}-{language}.png");

    [DisplayTheory]
    [InlineData("light", "English")]
    [InlineData("dark", "English")]
    [InlineData("light", "German")]
    [InlineData("dark", "German")]
    public void Every_dialog_of_play_is_drawn_on_its_card_over_the_dimmed_game(string themeName, string language)
    {
        var theme = themeName == "dark" ? Theme.Dark : Theme.Light;
        var data = Prepare(themeName);
        // The pointer is parked in the top right corner first, so that no button is drawn in its
        // hover colour.
        var script = new List<string> { "move 1079 0", "waitfor game", $"language {language}", "wait 0.3" };
        foreach (var look in _looks)
        {
            // The screenshots folder outlives the run. Without this, a picture left from an
            // earlier run could pass in place of one that was not taken.
            File.Delete(Shot(look.View, themeName, language));
            // The invariant culture keeps the decimal point, 2.6 and not 2,6, whatever the
            // machine's settings. Each dialog is closed before the next one opens, so one card
            // does not lie over another in the pictures.
            script.AddRange(new[] { $"view {look.View}", $"wait {look.Wait.ToString(System.Globalization.CultureInfo.InvariantCulture)}", $"screenshot {Shot(look.View, themeName, language)}", $"close {look.View}", "wait 0.5" });
        }

        Run(data, script);

        foreach (var look in _looks)
        {
            var png = Png.Load(Shot(look.View, themeName, language));
            Assert.Equal((540, 960), (png.Width, png.Height));
            var what = $"{look.View} ({themeName}, {language})";
            // Other things on this line may share the surface colour, so the longest stretch is
            // taken as the card. Its top and bottom are the reference for the checks that follow.
            var card = Longest(png, MARGIN_LINE, theme.Surface);
            Assert.True(card.Length > 600f, $"{what}: the card is {card.Length} units high along its margin");
            foreach (var outside in new[] { card.Top - 40f, card.Bottom + 40f })
            {
                var pixel = At(png, new Vector2(MARGIN_LINE, outside));
                // Dimmed means less than 70% of the card's own brightness: for a surface with a
                // luma of 200 the limit is 140.
                Assert.True(Luma(pixel) < Luma(theme.Surface) * 0.7f, $"{what}: beside the card at y {outside} the game is not dimmed");
            }

            Assert.True(PixelsUnlike(png, new Vector2(540f, card.Top + Theme.PADDING + 48f), 96f, theme.Surface) > 30, $"{what}: no title");

            // In a pair of buttons the accent one is on the right. A single button is met on the
            // left line.
            var mainLine = look.Pair ? RIGHT_BUTTON_LINE : LEFT_BUTTON_LINE;
            // Stretches that leave the card or are no longer than 100 units are dropped. Runs
            // lists from the top, so the last one left is the lowest, which is taken as the main
            // button.
            var buttons = Runs(png, mainLine, theme.Accent).Where(r => r.Top > card.Top && r.Bottom < card.Bottom && r.Length > 100f).ToList();
            Assert.True(buttons.Count > 0, $"{what}: no main button in the accent");
            var main = buttons[^1];
            // One pixel is two canvas units at this window size, so the height may fall short by
            // four pixels or exceed by two.
            Assert.InRange(main.Length, Theme.BUTTON_HEIGHT - 8f, Theme.BUTTON_HEIGHT + 4f);
            if (look.Pair)
            {
                // The second button has the track colour and must start level with the main one,
                // less than three pixels off.
                Assert.Contains(Runs(png, LEFT_BUTTON_LINE, theme.Track), r => Math.Abs(r.Top - main.Top) < 6f && r.Length > Theme.BUTTON_HEIGHT - 8f);
            }

            // Counting stops at the main button's top edge, since its own accent fill would hide
            // missing digits.
            var accentAbove = CountLike(png, new RectangleF(CARD_LEFT, card.Top, Theme.DIALOG_WIDTH, main.Top - card.Top), theme.Accent);
            if (look.Score)
            {
                Assert.True(accentAbove > 40, $"{what}: the score digits are not in the accent ({accentAbove} pixels)");
            }

            if (look.Skip)
            {
                // A link's thin letters are softened towards the card: look for drawn pixels, not the accent itself.
                var below = PixelsUnlike(png, new Vector2(540f, main.Bottom + 16f + Theme.MIN_HIT / 2f), Theme.MIN_HIT - 16f, theme.Surface);
                Assert.True(below > 20, $"{what}: no skip link under the main button");
            }

            if (look.Plate)
            {
                // The limits of 100 and 240 units keep out thin lines and larger areas in the same
                // colour. First throws when nothing fits, which fails the test as well.
                var plate = Runs(png, PLATE_LINE, theme.Track).First(r => r.Top > card.Top && r.Length > 100f && r.Length < 240f);
                var icon = CountLike(png, new RectangleF(540f - 72f, (plate.Top + plate.Bottom) / 2f - 72f, 144f, 144f), theme.Ink);
                Assert.True(icon > 200, $"{what}: the booster's icon is not in the theme's ink ({icon} pixels)");
            }
        }

        var help = Png.Load(Shot("HelpDialog", themeName, language));
        var badges = Runs(help, HELP_BADGE_LINE, theme.Accent).Where(r => r.Length > 70f).ToList();
        Assert.True(badges.Count >= 4, $"help: {badges.Count} accent shapes on the badges' line: three rule numbers and the close button expected");
        var newColor = Png.Load(Shot("NewColorDialog", themeName, language));
        var newColorCard = Longest(newColor, MARGIN_LINE, theme.Surface);
        // The point is reached from the card's top: the padding, the 96 units of the title, a gap,
        // then 112 units down into the picture of the rings.
        Assert.True(PixelsUnlike(newColor, new Vector2(540f, newColorCard.Top + Theme.PADDING + 96f + Theme.GAP + 112f), 200f, theme.Surface) > 400, "new colour: no rings");
    }

    [DisplayFact]
    public void The_main_button_lights_under_the_mouse_and_darkens_while_pressed()
    {
        var data = Prepare("light");
        var plain = Path.Combine(_folder, "lose.png");
        // The first run exists to find the button. Its centre is measured in this picture and
        // given to the second run as the place to point at and press.
        Run(data, new List<string> { "move 1079 0", "waitfor game", "view LoseDialog", "waitfor view LoseDialog", $"screenshot {plain}" });
        var png = Png.Load(plain);
        var card = Longest(png, MARGIN_LINE, Theme.Light.Surface);
        var main = Runs(png, LEFT_BUTTON_LINE, Theme.Light.Accent).Last(r => r.Top > card.Top && r.Length > 100f);
        var point = new Vector2(LEFT_BUTTON_LINE, (main.Top + main.Bottom) / 2f);

        var hover = Shot("LoseDialog-hover", "light", "English");
        var pressed = Shot("LoseDialog-pressed", "light", "English");
        // The pointer leaves the button before the mouse is released, so the release does not fall
        // on it. The pressed picture is taken while the mouse is still held down.
        Run(data, new List<string>
        {
            "move 1079 0", "waitfor game", "view LoseDialog", "waitfor view LoseDialog",
            $"move {point.X} {point.Y}", "wait 0.2", $"screenshot {hover}",
            $"down {point.X} {point.Y}", "wait 0.2", $"screenshot {pressed}",
            "move 1079 0", "up 1079 0", "wait 0.3",
        });

        AssertColorAt(png, point, Theme.Light.Accent, "the button at rest");
        // The expected tints are those of a newly made Button, so a dialog that gives this button
        // tints of its own would fail here.
        AssertColorAt(Png.Load(hover), point, Tinted(Theme.Light.Accent, new Button().HoverTint), "the button under the mouse");
        AssertColorAt(Png.Load(pressed), point, Tinted(Theme.Light.Accent, new Button().PressedTint), "the button pressed");
    }

    /// <summary>
    /// Uses the program's own store command, one process after another, so the values are stored in
    /// the game's format before a window opens. The light theme writes no options and relies on the
    /// program's default.
    /// </summary>
    private string Prepare(string themeName)
    {
        var data = Path.Combine(_folder, "data-" + themeName);
        var consent = DesktopProgram.RunWithoutDisplay("store", "set", "is_gdpr_applied", "int", "1", "--data-dir", data);
        Assert.True(consent.ExitCode == 0, consent.Errors);
        if (themeName == "dark")
        {
            var stored = DesktopProgram.RunWithoutDisplay("store", "set", "game_options", "string",
                """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":true}""", "--data-dir", data);
            Assert.True(stored.ExitCode == 0, stored.Errors);
        }

        return data;
    }

    /// <summary>
    /// Adds the closing quit itself, so callers leave it out. The script gets a fresh name because
    /// one test may call this twice with the same data folder.
    /// </summary>
    private void Run(string data, List<string> script)
    {
        var file = Path.Combine(_folder, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(file, script.Append("quit"));
        var result = DesktopProgram.RunWindowed("--script", file, "--data-dir", data, "--windowed", "540x960", "--seed", "3");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
    }

    /// <summary>
    /// Both ends are in canvas units, with Bottom just past the last matching pixel, so that Length
    /// needs no correction.
    /// </summary>
    private readonly record struct Stretch(float Top, float Bottom)
    {
        public float Length => Bottom - Top;
    }

    private readonly record struct RectangleF(float X, float Y, float Width, float Height);

    /// <summary>The stretches of a vertical canvas line where the screenshot shows the colour, in canvas units, top first.</summary>
    private static List<Stretch> Runs(Png png, float canvasX, Color color, int tolerance = 8)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var x = (int)letterbox.ToWindow(new Vector2(canvasX, 0f)).X;
        var top = letterbox.ToWindow(Vector2.Zero).Y;
        // Pixels per canvas unit: 960 / 1920 = 0.5 in these windows. A stretch over pixel rows 100
        // to 147 ends at 148 and is reported as 200 to 296, 96 units long.
        var scale = (letterbox.ToWindow(new Vector2(0f, 1920f)).Y - top) / 1920f;
        var runs = new List<Stretch>();
        int? start = null;
        // Goes one row past the picture. That extra row counts as unlike, which closes a stretch
        // reaching the bottom edge, and the height is tested first so that the pixel is not read.
        for (var y = 0; y <= png.Height; y++)
        {
            var like = y < png.Height && Like(png[x, y], color, tolerance);
            if (like && start == null)
            {
                start = y;
            }
            else if (!like && start is { } from)
            {
                // Stretches of one or two pixels are dropped as edges or specks.
                if (y - from >= 3)
                {
                    runs.Add(new Stretch((from - top) / scale, (y - top) / scale));
                }

                start = null;
            }
        }

        return runs;
    }

    private static Stretch Longest(Png png, float canvasX, Color color)
    {
        var runs = Runs(png, canvasX, color);
        // Fails with the colour and the line named, so callers may rely on getting a stretch that
        // exists.
        Assert.True(runs.Count > 0, $"nothing of {color.ToHex()} along x {canvasX}");
        return runs.MaxBy(r => r.Length);
    }

    private static int CountLike(Png png, RectangleF canvas, Color color)
    {
        var letterbox = new Letterbox(new Vector2(1080f, 1920f), new Vector2(png.Width, png.Height));
        var from = letterbox.ToWindow(new Vector2(canvas.X, canvas.Y));
        var to = letterbox.ToWindow(new Vector2(canvas.X + canvas.Width, canvas.Y + canvas.Height));
        var count = 0;
        // The region is cut to the picture, so one that reaches past an edge is counted as far as
        // it is visible. The tolerance of 24 below is wider than the 8 used by Runs and lets in
        // more of the softened pixels.
        for (var y = Math.Max(0, (int)from.Y); y < Math.Min(png.Height, (int)to.Y); y++)
        {
            for (var x = Math.Max(0, (int)from.X); x < Math.Min(png.Width, (int)to.X); x++)
            {
                count += Like(png[x, y], color, 24) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>
    /// Each channel must be within the tolerance by itself. A channel of 0.5 stands for 127.5, so
    /// with a tolerance of 8 the values 120 to 135 pass.
    /// </summary>
    private static bool Like((byte R, byte G, byte B) pixel, Color color, int tolerance) =>
        Math.Abs(pixel.R - color.R * 255f) <= tolerance && Math.Abs(pixel.G - color.G * 255f) <= tolerance && Math.Abs(pixel.B - color.B * 255f) <= tolerance;

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 to 255. The overload for a Color
    /// multiplies by 255 to give the same scale, which makes the two comparable.
    /// </summary>
    private static float Luma((byte R, byte G, byte B) pixel) => 0.2126f * pixel.R + 0.7152f * pixel.G + 0.0722f * pixel.B;

    private static float Luma(Color color) => 255f * (0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B);

    /// <summary>
    /// Multiplies channel by channel, so 0.8 under a tint of 0.9 becomes 0.72. The tint's alpha is
    /// ignored.
    /// </summary>
    private static Color Tinted(Color color, Color tint) => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A);
}
