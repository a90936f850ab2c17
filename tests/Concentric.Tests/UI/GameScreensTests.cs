/*
 * Plays the full-size game screens (level list, game, replay and congratulation) on a HudFixture
 * and checks what their buttons, keys and closing lead to. A test opens a screen by clicking its
 * way there or by dispatching ShowView, acts on it, and steps the host so that views can open or
 * close. Effects are read from three places: notifications collected by Record, log entries
 * counted by Logged, and the analytics file. Log counts run from the start of the host, so tests
 * take a count beforehand and compare the difference.
 */
using System.Numerics;
using System.Text.Json;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Game;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class GameScreensTests
{
    /// <summary>
    /// Returns a live list: the subscription goes on adding after the method has returned, so call
    /// it before the action under test. A notification without a payload adds a null, which means
    /// that the length of the list is still the number of notifications.
    /// </summary>
    private static List<object?> Record(NotificationType type)
    {
        var seen = new List<object?>();
        App.Instance.Subscribe(type, (_, p) => seen.Add(p?.Data));
        return seen;
    }

    private static T Open<T>(HudFixture game, ViewName name) where T : BaseViewController
    {
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, ViewCreationOptions.None, null));
        // The view is looked up one frame after the request, which gives the dispatch time to open
        // it.
        game.Host.Step();
        return (T)game.Dialogs.GetOpenedDialogByName(name)!;
    }

    /// <summary>
    /// Clicks go to the middle of the button on the screen, so they pass through input handling
    /// rather than calling a handler directly.
    /// </summary>
    private static Vector2 On(Button button) => HudFixture.CenterOf(button.SceneObject);

    [Fact]
    public void The_menu_button_leads_to_the_level_list_which_shows_where_the_player_stands_and_goes_back_to_the_game()
    {
        using var game = new HudFixture();
        var menu = game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!.backButton!;
        var hidden = Logged(game, "Hide Banner");
        game.Host.Click(On(menu));
        Assert.Equal(hidden + 1, Logged(game, "Hide Banner"));
        var list = (LevelListScreen)game.Dialogs.GetOpenedDialogByName(ViewName.LevelListScreen)!;
        Assert.False(game.Controller.gameBoard.ActiveSelf);
        Assert.Equal(list.Levels.Select(level => level.Id), list.levelItems.Select(item => item.level));
        // The fixture's player stands at level 2 of 4: level 1 is played, 2 is current, 3 and 4
        // are locked.
        Assert.Equal(new[] { LevelListItemState.Played, LevelListItemState.Current, LevelListItemState.Locked, LevelListItemState.Locked },
            list.levelItems.Select(item => item.State));
        // Comparing all three flags at once makes sure that the marker of the item's state is on
        // and that the other two are off.
        Assert.All(list.levelItems, item => Assert.Equal(
            (item.State == LevelListItemState.Played, item.State == LevelListItemState.Current, item.State == LevelListItemState.Locked),
            (item.playedState!.ActiveSelf, item.currentState!.ActiveSelf, item.lockedState!.ActiveSelf)));

        var starts = Record(NotificationType.LevelListLevelStart);
        // The locked level 3 is clicked before the played level 1. A single recorded 1 therefore
        // shows that the locked item sent nothing.
        game.Host.Click(On(list.levelItems[2].button!));
        game.Host.Click(On(list.levelItems[0].button!));
        Assert.Equal(new object?[] { 1 }, starts);

        game.Host.Click(On(list.continueButton!));
        game.Host.Step();
        Assert.Null(game.Dialogs.GetOpenedDialogByName(ViewName.LevelListScreen));
        Assert.True(game.Controller.gameBoard.ActiveSelf);
        // Going back keeps the player at level 2, although level 1 was clicked in between.
        Assert.Equal(2, game.Player.LevelNumber);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void On_the_level_list_the_back_key_and_the_main_button_keys_go_on_with_the_game(KeyCode key)
    {
        using var game = new HudFixture();
        game.Host.Click(On(game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!.backButton!));
        // The keys are pressed once the list is fully visible, not while it is still appearing.
        game.Host.RunUntil(() => game.Dialogs.GetOpenedDialogByName(ViewName.LevelListScreen) is BaseViewController { Visibility: ViewVisibility.Visible }, 60, "the level list is open");
        var continued = Record(NotificationType.PlayContinueGame);
        var started = Record(NotificationType.PlayNewGame);

        // Key down and key up fall into different frames to make a complete press; the frames
        // after it let the list close.
        game.Host.Input.KeyDown(key);
        game.Host.Step();
        game.Host.Input.KeyUp(key);
        game.Host.Step(3);

        Assert.Single(continued);
        // Both notifications lead into a game, so the absence of the other one is checked as well.
        Assert.Empty(started);
        Assert.Null(game.Dialogs.GetOpenedDialogByName(ViewName.LevelListScreen));
        Assert.True(game.Controller.gameBoard.ActiveSelf);
        Assert.Equal(2, game.Player.LevelNumber);
    }

    [Theory]
    [InlineData("continue")]
    [InlineData("new game")]
    [InlineData("restart from the settings")]
    public void The_banner_put_away_for_the_menu_comes_back_with_the_game_and_only_then(string way)
    {
        using var game = new HudFixture();
        var menu = game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!.backButton!;
        game.Host.Click(On(menu));
        var list = (LevelListScreen)game.Dialogs.GetOpenedDialogByName(ViewName.LevelListScreen)!;
        // Counted after the menu has put the banner away, so from here on the hidden count must
        // not change and the shown count may rise by one.
        var (shown, hidden) = (Logged(game, "Show Banner"), Logged(game, "Hide Banner"));
        // Choosing a played level does not start a game yet, so the banner has to stay away.
        game.Host.Click(On(list.levelItems[0].button!));
        Assert.Equal(shown, Logged(game, "Show Banner"));

        switch (way)
        {
            case "continue":
                game.Host.Click(On(list.continueButton!));
                break;
            case "new game":
                game.Host.Click(On(list.newGameButton!));
                break;
            default:
                // The restart is dispatched directly, without opening the settings dialog.
                App.Instance.Dispatch(NotificationType.RestartGame);
                break;
        }

        game.Host.Step();
        Assert.True(game.Controller.gameBoard.ActiveSelf);
        Assert.Equal((shown + 1, hidden), (Logged(game, "Show Banner"), Logged(game, "Hide Banner")));

        // Games started without a trip to the menu leave the banner as it is.
        App.Instance.Dispatch(NotificationType.RestartGame);
        game.Host.Step();
        Assert.Equal(shown + 1, Logged(game, "Show Banner"));
    }

    [Theory]
    [InlineData("new game", NotificationType.PlayNewGame, null)]
    [InlineData("settings", NotificationType.SettingsDialog, LevelListScreen.SETTINGS_CALLER)]
    public void The_level_list_starts_a_new_game_and_opens_the_settings(string button, NotificationType sent, string? payload)
    {
        using var game = new HudFixture();
        var list = Open<LevelListScreen>(game, ViewName.LevelListScreen);
        var seen = Record(sent);
        // Any name other than "new game" selects the settings button.
        game.Host.Click(On(button == "new game" ? list.newGameButton! : list.settingsButton!));
        // For a new game the expected list is a single null, meaning one notification without a
        // payload; an empty list would mean that none was sent.
        Assert.Equal(new object?[] { payload }, seen);
    }

    [Fact]
    public void A_game_screen_opened_as_a_view_runs_a_clock_of_its_own_and_saves_the_board_when_it_closes()
    {
        using var game = new HudFixture();
        var store = game.Host.Runtime.Platform.Preferences;
        var banners = Logged(game, "Show Banner");
        Open<GameScreen>(game, ViewName.GameScreen);
        Assert.Equal(banners + 1, Logged(game, "Show Banner"));
        var (session, stage) = (game.Player.SessionTime, game.Player.StageTime);
        game.Host.AdvanceTime(5);
        // The HUD's clock and the screen's both count.
        Assert.InRange(game.Player.SessionTime - session, 9, 10);
        Assert.InRange(game.Player.StageTime - stage, 9, 10);

        var saved = store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);
        // Changes the board in memory alone. The stored text can then differ from the earlier copy
        // only if closing the screen writes the board again.
        game.Player.GameBoardData.boardHoldersData[8].rings[3] = 2;
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.GameScreen, true));
        game.Host.Step();
        Assert.Null(game.Dialogs.GetOpenedDialogByName(ViewName.GameScreen));
        Assert.NotEqual(saved, store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
    }

    [Theory]
    [InlineData(4, 4, 208f)]
    [InlineData(12, 4, 208f)]
    [InlineData(20, 5, 149f)]
    [InlineData(30, 6, 113f)]
    public void The_level_grid_fits_every_level_above_the_bottom_margin_with_tiles_large_enough_to_tap(int levels, int columns, float tile)
    {
        var grid = ScreenTemplates.GridFor(levels);
        // The tile size is rounded to whole units for the comparison; the checks below use the
        // exact value.
        Assert.Equal((tile, columns), (MathF.Round(grid.Tile), grid.Columns));
        // Integer division rounded up: 20 levels in 5 columns give 24 / 5 = 4 rows, and 4 levels
        // in 4 columns give 7 / 4 = 1.
        var rows = (levels + grid.Columns - 1) / grid.Columns;
        // There is one gap fewer than there are rows. The extra 0.5 absorbs rounding in the tile
        // size.
        Assert.True(rows * grid.Tile + (rows - 1) * ScreenTemplates.TILE_GAP <= ScreenTemplates.GRID_BOTTOM - ScreenTemplates.GRID_TOP + 0.5f, $"{rows} rows of {grid.Tile}");
        Assert.True(grid.Columns * grid.Tile + (grid.Columns - 1) * ScreenTemplates.TILE_GAP <= HudTemplates.CANVAS_WIDTH - 2f * Theme.MARGIN);
        Assert.True(grid.Tile >= Theme.MIN_HIT);
    }

    [Fact]
    public void The_congratulation_screen_goes_on_with_its_button()
    {
        using var game = new HudFixture();
        game.Player.PlayerScore = 321;
        var screen = Open<CongratsScreen>(game, ViewName.CongratsScreen);
        Assert.Equal(("321", "2"), (screen.scoreText!.Value, screen.levelNumberText!.Value));
        var seen = Record(NotificationType.CongratsScreenContinue);
        game.Host.Click(On(screen.continueButton!));
        Assert.Single(seen);
    }

    /// <summary>
    /// Reads what has reached the file by now. It does not flush the event buffer, so an event
    /// still waiting there is not seen.
    /// </summary>
    private static List<JsonElement> ResultEvents(HudFixture game)
    {
        var path = Path.Combine(game.Host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        return File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement)
            .Where(line => line.GetProperty("event").GetString() == ReplayScreen.RESULT_EVENT).ToList();
    }

    /// <summary>
    /// Counts entries, not occurrences: an entry that contains the text twice counts once. Case
    /// matters.
    /// </summary>
    private static int Logged(HudFixture game, string text) =>
        game.Host.LogCapture.Entries.Count(entry => entry.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Counts requests with the replay screen's placement that are not for a rewarded video.
    /// </summary>
    private static int Interstitials(HudFixture game) => Logged(game, "placement:" + ReplayScreen.RESULT_PLACEMENT + " | rewarded: False");

    /// <summary>The game's own screens, with a stand-in for the rate-us dialog.</summary>
    private static HudFixture WithRateUs(bool due) => new(
        store => store.SetInt(PreferenceKeys.TOTAL_DESTROYS, due ? PlayerDataService.RATE_US_MIN_DESTROYS + 1 : 0),
        host =>
        {
            // Registered under its own template name, which the settings below tie to the rate-us
            // dialog.
            host.Runtime.Templates.Register("T_RateUs", () => ViewKit.ViewRoot<RateUsProbe>("T_RateUs", ViewType.Dialog).SceneObject);
            var links = new[] { "LoadingScreen", "AlertDialog", "GameScreen", "LevelListScreen", "ReplayScreen", "CongratsScreen" };
            // Names and templates line up by position: the six screens use their own name as
            // template, and the seventh entry, RateUsDialog, gets T_RateUs. With the $$ prefix
            // single braces are plain JSON and double braces insert a value.
            host.Runtime.Resources.SetText("settings/UiSystemSettingsAsset", $$"""
                { "data": { "shroudTemplate": "Shroud", "uiLockerTemplate": "UILocker",
                  "names": [ {{string.Join(", ", links.Select(link => $"\"{link}\""))}}, "RateUsDialog" ],
                  "templates": [ {{string.Join(", ", links.Select(link => $"\"{link}\""))}}, "T_RateUs" ] } }
                """);
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_replay_screen_goes_on_after_the_rating_when_one_is_due_and_reports_its_time_when_it_closes(bool rateUsDue)
    {
        using var game = WithRateUs(rateUsDue);
        game.Player.PlayerScore = 4321;
        var banners = Logged(game, "Show Banner");
        var screen = Open<ReplayScreen>(game, ViewName.ReplayScreen);
        Assert.Equal(("4321", "4321", "2 / 4"), (screen.scoreText!.Value, screen.bestScoreText!.Value, screen.levelNumberText!.Value));
        Assert.Equal(banners + 1, Logged(game, "Show Banner"));
        var goes = Record(NotificationType.ReplayScreenGo);
        // Leaves a few frames to spare, so that the clicks and steps that follow still end within
        // the third whole second.
        game.Host.AdvanceTime(3.4);

        game.Host.Click(On(screen.goButton!));
        var rateUs = game.Dialogs.GetOpenedDialogByName(ViewName.RateUsDialog) as RateUsProbe;
        Assert.Equal(rateUsDue, rateUs != null);
        if (rateUs != null)
        {
            Assert.Equal(ReplayScreen.RATE_US_ORIGIN, rateUs.Data);
            // While the rating is open the screen must neither go on nor ask for an interstitial;
            // both happen after the dialog has closed.
            Assert.Empty(goes);
            Assert.Equal(0, Interstitials(game));
            rateUs.CloseDialog(true);
            game.Host.Step();
        }

        // Reached with and without the rating, so the button leads to one go and one interstitial
        // request either way.
        Assert.Single(goes);
        Assert.Equal(1, Interstitials(game));

        var hidden = Logged(game, "Hide Banner");
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.ReplayScreen, true));
        game.Host.Step();
        Assert.Null(game.Dialogs.GetOpenedDialogByName(ViewName.ReplayScreen));
        Assert.Equal(hidden + 1, Logged(game, "Hide Banner"));
        // Single also guards against a second report, for instance one sent by the go button in
        // addition to the one on closing.
        var report = Assert.Single(ResultEvents(game)).GetProperty("params");
        Assert.Equal("close", report.GetProperty("result").GetProperty("value").GetString());
        Assert.Equal(3, report.GetProperty("time").GetProperty("value").GetInt32());
    }
}
