using System.Numerics;
using Concentric.Content;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The look of the game scene drawn by the real program: rings shaded across their band, the backdrop
/// going on into the letterbox bars at every window shape, swatches that stay visible after a theme
/// switch, and colour symbols that read against their rings for typical and colour-deficient vision.
/// The screenshots, and the simulated ones, stay under TestResults/screenshots/.
/// </summary>
public sealed class LookWindowTests : IDisposable
{
    // All six colours on the board, each in several sizes; holder 4 has a lone large indigo ring. Slots 1 to 3.
    private static readonly int[][] _rings =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 1, 2, 3 },
        new[] { 4, 5, 0 }, new[] { -1, -1, 0 }, new[] { 2, 3, 4 },
        new[] { 5, 0, 1 }, new[] { -1, -1, -1 }, new[] { -1, -1, -1 },
    };

    // Holder 8 holds the universal ring alone.
    private static readonly int[] _boosters = { -1, -1, -1, -1, -1, -1, -1, -1, 0 };

    private static readonly string _board = "{\"boardHoldersData\":["
        + string.Join(",", _rings.Select(holder => $"{{\"rings\":[{_boosters[Array.IndexOf(_rings, holder)]},{string.Join(",", holder)}]}}"))
        + "],\"spawnChipData\":{\"rings\":[-1,2,-1,5]}}";

    private static readonly Vector2 _canvas = new(1080f, 1920f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-window-" + Guid.NewGuid().ToString("N"));

    public LookWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Vector2 HolderCenter(int id) =>
        GameSceneLayout.Board.Center + new Vector2((id % 3 - 1) * GameSceneLayout.HOLDER_SPACING, (id / 3 - 1) * GameSceneLayout.HOLDER_SPACING);

    private static string Shot(string name) => Path.Combine(DesktopProgram.ScreenshotsFolder(), name + ".png");

    private static Color ColorOf((byte R, byte G, byte B) pixel) => Color.FromBytes(pixel.R, pixel.G, pixel.B);

    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rings_band_is_darker_at_its_inner_edge_than_in_its_middle_and_lit_at_its_top_left(bool dark)
    {
        var name = $"look-rings-{(dark ? "dark" : "light")}";
        Run(dark, symbols: false, "1080x1920", $"screenshot {Shot(name)}");

        var png = Png.Load(Shot(name));
        var settings = GameSettingsOf();
        var (diameter, thickness) = (BoardTemplates.Rings[3].Diameter, BoardTemplates.Rings[3].Thickness);
        var middle = diameter / 2f - thickness / 2f;
        var center = HolderCenter(4);
        // On the left of the ring the band's middle faces the viewer: the ring's own colour.
        var atMiddle = Pixels.At(png, center - new Vector2(middle, 0f));
        Pixels.AssertColorAt(png, center - new Vector2(middle, 0f), settings.GetRingColor(0, dark), "the middle of the large ring's band", tolerance: 10);
        var atInner = Pixels.At(png, center - new Vector2(middle - thickness * 0.35f, 0f));
        Assert.True(Difference(atInner, atMiddle) >= 24, $"the inner edge #{atInner.R:X2}{atInner.G:X2}{atInner.B:X2} is shaded unlike the middle #{atMiddle.R:X2}{atMiddle.G:X2}{atMiddle.B:X2}");
        Assert.True(ColorVision.Luminance(ColorOf(atInner)) < ColorVision.Luminance(ColorOf(atMiddle)), "the inner edge turns away from the light");

        // The highlight: towards the light, a little outside the band's middle.
        var towardsLight = Vector2.Normalize(new Vector2(-0.6f, -0.8f));
        var atHighlight = Pixels.At(png, center + towardsLight * (middle + thickness * 0.2f));
        Assert.True(ColorVision.Luminance(ColorOf(atHighlight)) > ColorVision.Luminance(ColorOf(atMiddle)) * 1.5f,
            $"the highlight #{atHighlight.R:X2}{atHighlight.G:X2}{atHighlight.B:X2} is brighter than the band #{atMiddle.R:X2}{atMiddle.G:X2}{atMiddle.B:X2}");

        // The empty holder is a shallow well: the middle in the holder colour, the top edge in its shadow.
        var theme = Theme.For(dark);
        Pixels.AssertColorAt(png, HolderCenter(7), theme.Holder, "the middle of an empty holder");
        var underTop = Pixels.At(png, HolderCenter(7) - new Vector2(0f, GameSceneLayout.HOLDER_SIZE / 2f - 4f));
        Assert.True(Difference(underTop, Pixels.At(png, HolderCenter(7))) >= 9, "the empty holder's top edge is shaded");

        // The universal ring: white in the middle of its band, a rim of colour round it on either theme's holder.
        var (boosterDiameter, boosterBand) = (BoardTemplates.Rings[0].Diameter, BoardTemplates.Rings[0].Thickness);
        foreach (var side in new[] { new Vector2(1f, 0f), new Vector2(-1f, 0f), new Vector2(0f, 1f) })
        {
            Pixels.AssertColorAt(png, HolderCenter(8) + side * (boosterDiameter / 2f - boosterBand / 2f), Color.White, $"the universal ring's band towards {side}", tolerance: 12);
            var rim = ColorOf(Pixels.At(png, HolderCenter(8) + side * (boosterDiameter / 2f + BoardTemplates.BOOSTER_RIM / 2f)));
            Assert.True(ColorVision.Contrast(rim, theme.Holder) >= 1.5f || Difference(Pixels.At(png, HolderCenter(8) + side * (boosterDiameter / 2f + BoardTemplates.BOOSTER_RIM / 2f)), Pixels.At(png, HolderCenter(7))) >= 120,
                $"the universal ring's rim {rim.ToHex()} towards {side} stands out from the holder {theme.Holder.ToHex()}");
        }
    }

    [DisplayTheory]
    [InlineData("1280x720", false)]
    [InlineData("800x600", true)]
    [InlineData("500x1000", false)]
    [InlineData("1280x720", true)]
    public void The_letterbox_bars_continue_the_backdrop_beside_the_column(string size, bool dark)
    {
        var name = $"look-letterbox-{size}-{(dark ? "dark" : "light")}";
        Run(dark, symbols: false, size, $"screenshot {Shot(name)}");

        var png = Png.Load(Shot(name));
        Assert.Equal(size, $"{png.Width}x{png.Height}");
        var letterbox = new Letterbox(_canvas, new Vector2(png.Width, png.Height));
        var backdrop = Theme.For(dark).Backdrop;
        var viewport = letterbox.Viewport;
        var landscape = viewport.X > 1f;
        // Pairs of window pixels a few pixels either side of the column's edge, and one at the window's edge.
        foreach (var along in new[] { 0.1f, 0.5f, 0.9f })
        {
            var (inside, outside, edge) = landscape
                ? (new Vector2(viewport.X + 4f, png.Height * along), new Vector2(viewport.X - 4f, png.Height * along), new Vector2(1f, png.Height * along))
                : (new Vector2(png.Width * along, viewport.Y + 4f), new Vector2(png.Width * along, viewport.Y - 4f), new Vector2(png.Width * along, 1f));
            var (bar, column, far) = (png[(int)outside.X, (int)outside.Y], png[(int)inside.X, (int)inside.Y], png[(int)edge.X, (int)edge.Y]);
            Assert.True(Difference(bar, column) <= 6, $"{along}: the bar #{bar.R:X2}{bar.G:X2}{bar.B:X2} beside the column #{column.R:X2}{column.G:X2}{column.B:X2}");
            Assert.True(bar.R + bar.G + bar.B > 30, "the bar is not black");
            var expected = backdrop.ColorAt(letterbox.ToCanvas(edge), _canvas.Y);
            Pixels.AssertColorAt(png, letterbox.ToCanvas(edge), expected, $"{along}: the window's edge shows the backdrop");
            Assert.True(Difference(far, bar) <= 40, "the backdrop changes gently across the bar");
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_theme_switch_every_swatch_keeps_its_colour_and_stands_out_from_the_hud(bool dark)
    {
        var name = $"look-swatches-{(dark ? "dark" : "light")}-switched";
        Run(dark, symbols: false, "1080x1920", $"theme {(dark ? "light" : "dark")}", "frames 5", $"screenshot {Shot(name)}");

        var png = Png.Load(Shot(name));
        var settings = GameSettingsOf();
        var now = Theme.For(!dark);
        for (var i = 0; i < settings.colors.Count; i++)
        {
            var center = HudTemplates.SwatchCenter(i);
            Pixels.AssertColorAt(png, center, settings.GetRingColor(i, dark), $"swatch {i} keeps its colour", tolerance: 8);
            var rim = ColorOf(Pixels.At(png, center - new Vector2(HudTemplates.SWATCH / 2f + HudTemplates.SWATCH_RIM / 2f, 0f)));
            var behind = now.Backdrop.ColorAt(center - new Vector2(HudTemplates.SWATCH / 2f + HudTemplates.SWATCH_GAP / 2f, 0f), _canvas.Y);
            Pixels.AssertColorAt(png, center - new Vector2(HudTemplates.SWATCH / 2f + HudTemplates.SWATCH_GAP / 2f, 0f), behind, $"the HUD beside swatch {i}");
            Assert.True(ColorVision.Contrast(rim, behind) >= 3f, $"swatch {i}'s rim {rim.ToHex()} on the HUD {behind.ToHex()}");
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_colour_symbol_reads_against_its_ring_for_typical_and_colour_deficient_vision(bool dark)
    {
        var name = $"look-symbols-{(dark ? "dark" : "light")}";
        Run(dark, symbols: true, "1080x1920", $"screenshot {Shot(name)}");

        var png = Png.Load(Shot(name));
        var settings = GameSettingsOf();
        // Each mark's centre, and a point of its badge or swatch below it, clear of every mark's shape.
        var places = new List<(string What, int Color, Vector2 Mark, Vector2 Ground)>();
        for (var holder = 0; holder < 9; holder++)
        {
            for (var slot = 1; slot <= 3; slot++)
            {
                var color = _rings[holder][slot - 1];
                if (color >= 0)
                {
                    var mark = HolderCenter(holder) + BoardTemplates.SymbolOffset(slot);
                    places.Add(($"holder {holder} slot {slot}", color, mark, mark + new Vector2(0f, ColorSymbols.BADGE / 2f - 4f)));
                }
            }
        }

        for (var i = 0; i < settings.colors.Count; i++)
        {
            places.Add(($"swatch {i}", i, HudTemplates.SwatchCenter(i), HudTemplates.SwatchCenter(i) + new Vector2(0f, HudTemplates.SWATCH / 2f - 3f)));
        }

        foreach (var kind in Enum.GetValues<ColorVision.Kind>())
        {
            var seen = png.Map(pixel =>
            {
                var simulated = ColorVision.Simulate(ColorOf(pixel), kind);
                return ((byte)Math.Round(simulated.R * 255f), (byte)Math.Round(simulated.G * 255f), (byte)Math.Round(simulated.B * 255f));
            });
            if (kind != ColorVision.Kind.Typical)
            {
                seen.Save(Shot($"{name}-{kind.ToString().ToLowerInvariant()}"));
            }

            foreach (var (what, color, mark, ground) in places)
            {
                var (ink, ring) = (ColorOf(Pixels.At(seen, mark)), ColorOf(Pixels.At(seen, ground)));
                var expected = ColorVision.Simulate(settings.GetRingColor(color, dark), kind);
                Pixels.AssertColorAt(seen, ground, expected, $"{kind}, {what}: the ground of the mark is the ring's colour", tolerance: 10);
                Assert.True(ColorVision.Contrast(ink, ring) >= 3f, $"{kind}, {what}: mark {ink.ToHex()} on {ring.ToHex()} is {ColorVision.Contrast(ink, ring):F2}:1");
            }
        }
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_new_colours_card_marks_its_colour_with_a_symbol_that_reads_for_every_vision(bool dark)
    {
        var name = $"look-new-colour-symbol-{(dark ? "dark" : "light")}";
        Run(dark, symbols: true, "1080x1920", "view NewColorDialog", "wait 0.6", $"screenshot {Shot(name)}");

        var png = Png.Load(Shot(name));
        // The card is centred on the canvas; the emblem sits under the title, the mark at its middle.
        var card = Theme.PADDING + PlayDialogTemplates.TITLE_ROW + Theme.GAP + PlayDialogTemplates.PICTURE + Theme.GAP
            + PlayDialogTemplates.BODY_ROW + Theme.GAP + Theme.BUTTON_HEIGHT + Theme.PADDING;
        var mark = new Vector2(540f, 960f - card / 2f + Theme.PADDING + PlayDialogTemplates.TITLE_ROW + Theme.GAP + PlayDialogTemplates.PICTURE / 2f);
        var ground = mark + new Vector2(0f, ColorSymbols.BADGE / 2f - 4f);
        // The script shows the card with colour 3, whose mark is the square.
        var ring = GameSettingsOf().GetRingColor(3, dark);
        Pixels.AssertColorAt(png, ground, ring, "the badge under the mark", tolerance: 10);
        Pixels.AssertColorAt(png, mark, ColorSymbols.InkOn(ring), "the mark", tolerance: 10);
        foreach (var kind in Enum.GetValues<ColorVision.Kind>())
        {
            var (ink, under) = (ColorVision.Simulate(ColorOf(Pixels.At(png, mark)), kind), ColorVision.Simulate(ColorOf(Pixels.At(png, ground)), kind));
            Assert.True(ColorVision.Contrast(ink, under) >= 3f, $"{kind}: the card's mark {ink.ToHex()} on {under.ToHex()}");
        }
    }

    private static GameSettings GameSettingsOf() => System.Text.Json.JsonSerializer.Deserialize<GameSettings>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json")), Concentric.Core.SettingsAssetLoader.JsonOptions)!;

    private void Run(bool dark, bool symbols, string size, params string[] steps)
    {
        var data = Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"));
        var store = new FilePreferenceStore(data);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 4);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 4);
        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, _board);
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { DarkMode = dark, ColorSymbols = symbols, Sound = false, Music = false }.ToJson());
        Assert.True(store.Flush());
        store.Dispose();

        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(script, new[] { "waitfor game", "frames 10" }.Concat(steps).Append("quit"));
        var result = DesktopProgram.RunWindowed("--script", script, "--data-dir", data, "--windowed", size, "--seed", "3");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        Assert.DoesNotContain("[ERROR]", File.ReadAllText(Path.Combine(data, "concentric.log")));
    }
}
