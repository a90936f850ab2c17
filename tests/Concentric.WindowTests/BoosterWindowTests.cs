using System.Numerics;
using Concentric.Content;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The boosters and the removal effects drawn by the real program, in both themes: a drop that clears a row,
/// a column and a diagonal through a booster ring while it fills its holder, then each booster's moment. The
/// screenshots stay under TestResults/screenshots/; known places are probed, so a blank frame fails.
/// </summary>
public sealed class BoosterWindowTests : IDisposable
{
    // Holder 0 a booster ring alone; row 1, column 1 and the diagonal 0-4-8 wait for colour 0 in holder 4,
    // whose large ring is colour 0 too; the chip brings a small and a medium ring of colour 0.
    private const string BOARD = "{\"boardHoldersData\":[{\"rings\":[0,-1,-1,-1]},{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,1,0]},{\"rings\":[-1,2,-1,-1]},{\"rings\":[-1,-1,2,0]},"
        + "{\"rings\":[-1,-1,-1,0]}],\"spawnChipData\":{\"rings\":[-1,0,0,-1]}}";

    // Only holder 4 has rings, a medium and a large of colour 2; the chip brings the small one.
    private const string FULL_HOLDER = "{\"boardHoldersData\":[{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,2,2]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]}],\"spawnChipData\":{\"rings\":[-1,2,-1,-1]}}";

    private static readonly Vector2 _spawn = GameSceneLayout.SpawnArea.Center;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-window-" + Guid.NewGuid().ToString("N"));

    public BoosterWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Vector2 Holder(int id) => GameSceneLayout.Board.Center + new Vector2((id % 3 - 1) * GameSceneLayout.HOLDER_SPACING, (id / 3 - 1) * GameSceneLayout.HOLDER_SPACING);

    /// <summary>Halfway between two neighbouring holders: the gap, where only an effect draws over the background.</summary>
    private static Vector2 Between(int a, int b) => (Holder(a) + Holder(b)) / 2f;

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Beams_bursts_and_every_booster_show_in_the_theme(bool dark)
    {
        var data = Path.Combine(_folder, "data");
        Stage(data, dark);
        var name = $"boosters-{(dark ? "dark" : "light")}";
        string Shot(string moment) => Path.Combine(DesktopProgram.ScreenshotsFolder(), $"{name}-{moment}.png");
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "waitfor game",
            $"drag {_spawn.X} {_spawn.Y} {Holder(4).X} {Holder(4).Y} 6",
            "frames 3",
            $"screenshot {Shot("beams")}",
            "frames 60",
            "key E",
            "frames 12",
            $"screenshot {Shot("universal")}",
            "key E",
            "frames 12",
            "key R",
            "frames 8",
            $"screenshot {Shot("hammer")}",
            // Holder 5 keeps its medium ring of colour 1: the Hammer takes it.
            "key Alpha6",
            "frames 1",
            $"screenshot {Shot("hammered")}",
            "frames 60",
            // Colour 2 is on holders 6 and 7 only: the most frequent colour left.
            "key W",
            "frames 1",
            $"screenshot {Shot("remove-color")}",
            "frames 60",
            "key Q",
            "frames 4",
            $"screenshot {Shot("reroll")}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960", "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var theme = Theme.For(dark);
        var settings = GameSettingsColors(dark);
        var colour0 = settings[0];

        var beams = Png.Load(Shot("beams"));
        Pixels.AssertColorAt(beams, Between(3, 4), colour0, "the row's beam in the gap left of the middle", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(4, 5), colour0, "the row's beam in the gap right of the middle", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(1, 4), colour0, "the column's beam in the gap above the middle", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(4, 7), colour0, "the column's beam in the gap below the middle", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(0, 4), Color.White, "the diagonal's white beam through the booster ring", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(4, 8), Color.White, "the diagonal's white beam, lower half", tolerance: 12);
        Pixels.AssertColorAt(beams, Between(2, 4), Pixels.Backdrop(theme, Between(2, 4)), "no beam on the other diagonal");

        var universal = Png.Load(Shot("universal"));
        Pixels.AssertColorAt(universal, _spawn + new Vector2(31f, 0f), Color.White, "the universal ring on offer above the dimming layer", tolerance: 10);
        Pixels.AssertColorAt(universal, Holder(2) + new Vector2(GameSceneLayout.HOLDER_SIZE / 2f - 9f, 0f), Pixels.Over(theme.Accent.WithAlpha(BoardTemplates.BOOSTER_VFX_ALPHA), theme.Holder), "the light on an empty holder", tolerance: 12);
        Pixels.AssertColorAt(universal, HudTemplates.BoosterCenter(2) + new Vector2(-46f, 0f), theme.Surface, "the UniversalColor button lifted");

        var dim = Pixels.Over(theme.Shroud, Pixels.Backdrop(theme, new Vector2(60f, 1500f)));
        var hammer = Png.Load(Shot("hammer"));
        Pixels.AssertColorAt(hammer, HudTemplates.BoosterCenter(3) + new Vector2(-46f, 0f), theme.Surface, "the Hammer lifted");
        Pixels.AssertColorAt(hammer, new Vector2(60f, 1500f), dim, "the dimmed chip area");
        Pixels.AssertColorAt(hammer, Holder(2), theme.Holder, "the board, not dimmed");

        var flashBand = new Vector2(0f, -(GameSceneLayout.HOLDER_SIZE / 2f - 18f));
        var hammered = Png.Load(Shot("hammered"));
        AssertTowards(hammered, Holder(5) + flashBand, theme.Holder, theme.Accent, "the special burst's flash on the hammered holder");
        AssertTowards(hammered, Holder(2) + flashBand, theme.Accent, theme.Holder, "no flash on a holder the Hammer did not hit");

        var removeColor = Png.Load(Shot("remove-color"));
        AssertTowards(removeColor, Holder(6) + flashBand, theme.Holder, theme.Accent, "the special burst on holder 6");
        AssertTowards(removeColor, Holder(7) + flashBand, theme.Holder, theme.Accent, "the special burst on holder 7");
        AssertTowards(removeColor, Holder(1) + flashBand, theme.Accent, theme.Holder, "no burst where colour 2 was not");

        var reroll = Png.Load(Shot("reroll"));
        Assert.True(Pixels.PixelsUnlike(reroll, _spawn, 240f, Pixels.Backdrop(theme, _spawn)) > 20, "a new chip on offer after the Reroll");

        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
    }

    [DisplayTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_filled_holder_bursts_in_its_colour_or_fades_with_reduced_motion(bool dark, bool reducedMotion)
    {
        var data = Path.Combine(_folder, "data");
        Stage(data, dark, FULL_HOLDER, reducedMotion);
        var name = $"boosters-{(dark ? "dark" : "light")}-{(reducedMotion ? "fade" : "burst")}";
        string Shot(string moment) => Path.Combine(DesktopProgram.ScreenshotsFolder(), $"{name}-{moment}.png");
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "waitfor game",
            $"screenshot {Shot("before")}",
            $"drag {_spawn.X} {_spawn.Y} {Holder(4).X} {Holder(4).Y} 6",
            "frames 1",
            $"screenshot {Shot("after")}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960", "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var theme = Theme.For(dark);
        var colour2 = GameSettingsColors(dark)[2];
        // Inside the small ring nothing but the effect draws.
        Assert.Equal(0, Pixels.PixelsUnlike(Png.Load(Shot("before")), Holder(4), 80f, theme.Holder));
        var after = Png.Load(Shot("after"));
        Assert.True(Pixels.PixelsUnlike(after, Holder(4), 80f, theme.Holder) > 10, "the effect in the middle of the filled holder");
        if (reducedMotion)
        {
            foreach (var offset in new[] { Vector2.Zero, new Vector2(36f, 0f), new Vector2(0f, -36f), new Vector2(-36f, 24f) })
            {
                AssertTowards(after, Holder(4) + offset, theme.Holder, colour2, "the fading disc, even all over");
            }
        }

        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
    }

    /// <summary>The pixel is nearer <paramref name="to"/> than <paramref name="from"/>: something of that colour is drawn there.</summary>
    private static void AssertTowards(Png png, Vector2 point, Color from, Color to, string what)
    {
        var (r, g, b) = Pixels.At(png, point);
        float Distance(Color c) => MathF.Abs(r - c.R * 255f) + MathF.Abs(g - c.G * 255f) + MathF.Abs(b - c.B * 255f);
        Assert.True(Distance(to) < Distance(from), $"{what}: #{r:X2}{g:X2}{b:X2} at canvas {point} is not nearer {to.ToHex()} than {from.ToHex()}");
    }

    private static List<Color> GameSettingsColors(bool dark)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json"));
        var settings = System.Text.Json.JsonSerializer.Deserialize<GameSettings>(text, Concentric.Core.SettingsAssetLoader.JsonOptions)!;
        return dark ? settings.darkThemeColors : settings.colors;
    }

    /// <summary>A returning player on level 2 with a board, two of every booster, the theme.</summary>
    private static void Stage(string data, bool dark, string board = BOARD, bool reducedMotion = false)
    {
        var store = new FilePreferenceStore(data);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 4);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 2);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 5);
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 2);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), 1);
        }

        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, board);
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { DarkMode = dark, ReducedMotion = reducedMotion }.ToJson());
        Assert.True(store.Flush());
        store.Dispose();
    }
}
