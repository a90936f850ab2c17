using System.Numerics;
using Concentric.Content;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

/// <summary>
/// The game scene with its HUD in the middle of a game, a booster waiting for a holder, the menu, the result
/// and the congratulation screens, drawn by the real program. The screenshots stay under
/// TestResults/screenshots/ for people to look at; known places are probed, so a blank frame fails.
/// </summary>
public sealed class HudWindowTests : IDisposable
{
    private const string BOARD = "{\"boardHoldersData\":[{\"rings\":[-1,0,-1,2]},{\"rings\":[-1,-1,1,-1]},{\"rings\":[-1,3,2,-1]},"
        + "{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,2,0,1]},{\"rings\":[-1,-1,3,-1]},"
        + "{\"rings\":[-1,-1,-1,3]}],\"spawnChipData\":{\"rings\":[-1,1,-1,2]}}";

    // Holder 5, right of the middle, is empty: the holder's own colour shows.
    private static readonly Vector2 _emptyHolder = new(856f, 804f);

    private static readonly Vector2 _gapUnderTopPanel = new(540f, 332f);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-window-" + Guid.NewGuid().ToString("N"));

    public HudWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Vector2 OnBooster(int index, Vector2 offset) => HudTemplates.BoosterCenter(index) + offset;

    private static void AssertColorAt(Png png, Vector2 canvasPoint, Color expected, string what) => Pixels.AssertColorAt(png, canvasPoint, expected, what, tolerance: 8);

    [DisplayTheory]
    [InlineData("540x960", false, "English")]
    [InlineData("540x960", true, "Russian")]
    [InlineData("1080x1920", false, "German")]
    [InlineData("1080x1920", true, "English")]
    public void The_hud_and_the_game_screens_are_drawn_in_the_theme_at_the_window_size(string size, bool dark, string language)
    {
        var data = Path.Combine(_folder, "data");
        Stage(data, dark, language);
        var name = $"hud-{size}-{(dark ? "dark" : "light")}-{language.ToLowerInvariant()}";
        string Shot(string screen) => Path.Combine(DesktopProgram.ScreenshotsFolder(), $"{name}-{screen}.png");
        var hammer = HudTemplates.BoosterCenter(3);
        var menu = new Vector2(HudTemplates.MARGIN + HudTemplates.ROUND_BUTTON / 2f, HudTemplates.ROW_TOP + HudTemplates.ROUND_BUTTON / 2f);
        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "waitfor game",
            $"screenshot {Shot("game")}",
            $"click {hammer.X} {hammer.Y}",
            // The pointer leaves the button, which would show it under the mouse.
            $"move {_gapUnderTopPanel.X} {_gapUnderTopPanel.Y}",
            "frames 10",
            $"screenshot {Shot("hammer")}",
            $"click {hammer.X} {hammer.Y}",
            "frames 5",
            $"click {menu.X} {menu.Y}",
            "waitfor view LevelListScreen",
            $"screenshot {Shot("menu")}",
            "view ReplayScreen",
            "waitfor view ReplayScreen",
            $"screenshot {Shot("replay")}",
            "view CongratsScreen",
            "waitfor view CongratsScreen",
            $"screenshot {Shot("congrats")}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", size, "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var theme = Theme.For(dark);
        var dim = Color.Lerp(Pixels.Backdrop(theme, new Vector2(60f, 1500f)), theme.Shroud.WithAlpha(1f), theme.Shroud.A);
        var game = Png.Load(Shot("game"));
        Assert.Equal(size, $"{game.Width}x{game.Height}");
        AssertColorAt(game, HudTemplates.BadgeCenter - new Vector2(22f, 0f), theme.Accent, "the level badge");
        AssertColorAt(game, HudTemplates.BarClip.Center - new Vector2(HudTemplates.BAR_TRAVEL * 0.45f, 0f), theme.Accent, "the filled part of the progress bar");
        AssertColorAt(game, HudTemplates.BarClip.Center + new Vector2(HudTemplates.BAR_TRAVEL * 0.4f, 0f), theme.Track, "the empty part of the progress bar");
        AssertColorAt(game, _emptyHolder, theme.Holder, "an empty holder");
        AssertColorAt(game, _gapUnderTopPanel, Pixels.Backdrop(theme, _gapUnderTopPanel), "the background under the top panel");
        AssertColorAt(game, OnBooster(0, new Vector2(HudTemplates.BOOSTER / 2f - 30f, -HudTemplates.BOOSTER / 2f + 10f)), theme.Accent, "the Reroll's count badge");

        var lifted = Png.Load(Shot("hammer"));
        AssertColorAt(lifted, OnBooster(3, new Vector2(-46f, 0f)), theme.Surface, "the Hammer above the dimming layer");
        AssertColorAt(lifted, new Vector2(60f, 1500f), dim, "the dimmed chip area");
        AssertColorAt(lifted, _emptyHolder, theme.Holder, "the board, not dimmed");

        var list = Png.Load(Shot("menu"));
        AssertColorAt(list, new Vector2(340f, ScreenTemplates.GRID_TOP + ScreenTemplates.TILE / 2f), theme.Accent, "the current level's tile");
        AssertColorAt(list, new Vector2(540f, 1800f), Pixels.Backdrop(theme, new Vector2(540f, 1800f)), "the menu's background");

        var replay = Png.Load(Shot("replay"));
        AssertColorAt(replay, new Vector2(130f, 1040f), theme.Surface, "the result card");
        AssertColorAt(replay, new Vector2(250f, 1196f), theme.Accent, "the play-again button");

        var congrats = Png.Load(Shot("congrats"));
        AssertColorAt(congrats, new Vector2(250f, 1384f), theme.Accent, "the continue button");
        AssertColorAt(congrats, new Vector2(540f, 150f), Pixels.Backdrop(theme, new Vector2(540f, 150f)), "the congratulation's background");

        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
    }

    /// <summary>A returning player on level 2 with a board in play, boosters to spend, the theme and the language.</summary>
    private static void Stage(string data, bool dark, string language)
    {
        var store = new FilePreferenceStore(data);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 4);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 2);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 5);
        store.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, 1240);
        store.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, 3875);
        foreach (var (booster, count, unlocked) in new[]
        {
            (GameController.Booster.Reroll, 2, true), (GameController.Booster.RemoveColor, 0, true),
            (GameController.Booster.UniversalColor, 0, false), (GameController.Booster.Hammer, 1, true),
        })
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), count);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), unlocked ? 1 : 0);
        }

        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, BOARD);
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { DarkMode = dark }.ToJson());
        store.SetString(PreferenceKeys.LANGUAGE, language);
        Assert.True(store.Flush());
        // The store holds the data folder's lock until it is let go; the game needs it.
        store.Dispose();
    }
}
