using System.Reflection;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;
using State = Concentric.Game.GameController.GameState;

namespace Concentric.Tests.Game;

public class GameFlowTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    /// <summary>Rows 0 and 1 wait for a medium ring of colour 1 on holders 1 and 4; holder 8 takes anything.</summary>
    private const string TWO_LINES = "..1. .... ..1. | ..1. .... ..1. | .... .... ....";

    [Fact]
    public void Removing_drops_score_their_rings_times_a_growing_combo_and_a_drop_that_removes_nothing_ends_it()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 4, seed: NoRateUs);
        var vibrations = Spy<IVibrationService, VibrationRecorder>(game, "_vibrationService");
        var steps = new List<(int Score, int Moves, int Progress, int Destroys, float Pitch, int Vibrations)>();
        void Drop(int holder, string chip)
        {
            game.Chip!.Discard();
            game.Controller.CreateChip(new RingsProgressData { rings = BoardFixture.ParseRecord(chip) });
            game.Keys.DropOn(holder);
            var combo = PlayingPitches(game).LastOrDefault();
            steps.Add((game.Data.PlayerScore, game.Data.PlayerMoves, game.Data.LevelProgress, game.Data.TotalDestroys, combo, vibrations.Medium));
            game.Step(frames: 12);
        }

        Drop(1, "..1.");
        Drop(4, "..1.");
        Drop(8, ".0..");
        Assert.Equal(new[]
        {
            (3, 1, 1, 1, 1f, 1),
            (3 + 3 * 2, 2, 2, 2, 1f + 1 / 12f, 2),
            (9, 3, 2, 2, 1f + 1 / 12f, 2),
        }, steps);

        // The chain starts again at one: row 2 goes in colour 0, four rings.
        game.Board.boardHolders[6].CreateRing(1, 0);
        game.Board.boardHolders[7].CreateRing(1, 0);
        Drop(8, "..0.");
        Assert.Equal((9 + 4, 4, 1f), (steps[^1].Score, steps[^1].Moves, steps[^1].Pitch));
    }

    [Fact]
    public void A_level_is_complete_at_its_target_carries_the_surplus_over_keeps_the_board_and_withholds_nothing_on_the_last_level()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 3);
        var views = game.Record(NotificationType.ShowView);
        var (board, chip) = (game.Notation(), game.ChipNotation());
        var target = game.Data.LevelProgressNext;

        game.Data.LevelProgress = target - 1;
        Assert.Equal(3, game.Data.LevelNumber);
        game.Data.LevelProgress = target + 2;
        Assert.Equal((4, 2, game.Settings.levels[3].CompleteProgress), (game.Data.LevelNumber, game.Data.LevelProgress, game.Data.LevelProgressNext));
        Assert.Same(game.Settings.levels[3], game.Data.LevelConfig);
        Assert.Equal((board, chip), (game.Notation(), game.ChipNotation()));
        var shown = Assert.Single(views).Payload as ShowViewNotificationParams;
        Assert.Equal((ViewName.NewColorDialog, (object?)game.Settings.GetRingColor(5, darkMode: false)), (shown!.ViewName, shown.Data));

        // The last level is never left; each completion is counted.
        var completed = game.Data.LevelCompletedCount;
        game.Data.LevelProgress = game.Data.LevelProgressNext;
        game.Data.LevelProgress += 1;
        Assert.Equal((4, completed + 2, 1), (game.Data.LevelNumber, game.Data.LevelCompletedCount, views.Count));
        Assert.NotEqual(GameFixture.SavedBoard(EMPTY).boardHoldersData[0].rings, game.Data.GameBoardData.boardHoldersData[0].rings);
    }

    [Fact]
    public void A_restart_finishes_the_level_before_it_starts_the_next_and_counts_one_more_level()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 2);
        var (started, board) = (game.Data.LevelStartedCount, game.Notation());
        // The restart is chosen in the settings dialog, which it closes.
        var dialogs = (IDialogsService)App.GetInjectionBinding(typeof(IDialogsService))!;
        App.Instance.Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(GameController.SETTINGS_CALLER));
        Assert.IsType<SettingsDialog>(dialogs.GetLastDialog());
        App.Instance.Dispatch(NotificationType.RestartGame);
        game.WaitForChip();
        game.Host.AdvanceTime(1);
        Assert.Null(dialogs.GetOpenedDialogByName(ViewName.SettingsDialog));

        var levels = game.Events().Where(e => e.Name is AnalyticsEvents.LEVEL_START or AnalyticsEvents.LEVEL_FINISH).TakeLast(2)
            .Select(e => (e.Name, e.Params.GetValueOrDefault("start_type") ?? e.Params[AnalyticsEvents.RESULT], e.Params["level_number"], e.Params["level_count"]));
        var number = (started + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { ("level_finish", "restart", started.ToString(System.Globalization.CultureInfo.InvariantCulture), "1"), ("level_start", "restart", number, "1") }, levels);
        Assert.Equal((EMPTY, 1, State.Game), (game.Notation(), game.Data.LevelNumber, game.Controller.CurrentGameState));
        Assert.NotEqual(board, game.Notation());
    }

    [Fact]
    public void After_a_lost_game_the_next_start_begins_level_1_on_an_empty_board_with_a_fresh_chip()
    {
        // The last drop fills the board without making a line: its colours differ from every neighbour's.
        using var game = GameFixture.Start(".012 .345 .012 | .345 .012 .345 | .012 .345 ..45 .3..", level: 4);
        game.Keys.DropOn(8);
        Assert.Equal(State.Lose, game.Controller.CurrentGameState);
        Assert.Equal("level_finish lose", game.Events().Where(e => e.Name == AnalyticsEvents.LEVEL_FINISH).Select(e => e.Name + " " + e.Params["result"]).Last());

        var sessions = game.Data.SessionsCount;
        using var again = game.Restart();
        Assert.Equal((State.Game, 1, EMPTY, 1), (again.Controller.CurrentGameState, again.Data.LevelNumber, again.Notation(), again.Data.ChipsCreated));
        Assert.Equal(sessions + 1, again.Data.SessionsCount);
        Assert.Equal(GameController.START_CONTINUE, again.Controller.LevelStartType);
    }

    [Theory]
    [InlineData(60, 0, "")]
    [InlineData(61, 0, "CongratsDialog")]
    [InlineData(61, 2, "UnlockBoosterDialog RemoveColor")]
    [InlineData(61, 5, "CongratsDialog")]
    public void A_removal_after_a_minute_without_dialogs_congratulates_and_every_third_time_unlocks_the_next_booster(
        int seconds, int earlier, string expected)
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 4, seed: store =>
        {
            NoRateUs(store);
            store.SetInt(PreferenceKeys.CONGRATS_COUNT, earlier);
        });
        if (earlier == 5)
        {
            foreach (var booster in Enum.GetValues<GameController.Booster>())
            {
                game.Data.AddBooster(booster, 1);
            }
        }

        var views = game.Record(NotificationType.ShowView);
        game.Data.CongratsTimer = seconds;
        game.Keys.DropOn(1);
        var shown = views.Select(v => (ShowViewNotificationParams)v.Payload!).Select(v => v.ViewName + (v.ViewName == ViewName.UnlockBoosterDialog ? " " + v.Data : ""));
        Assert.Equal(expected, string.Join(",", shown));
        if (expected.Length > 0)
        {
            Assert.Equal((0, earlier + 1), (game.Data.CongratsTimer, game.Data.CongratsCount));
        }

        if (expected.StartsWith("Unlock", StringComparison.Ordinal))
        {
            Assert.True(game.Data.IsBoosterUnlocked(GameController.Booster.RemoveColor));
        }
    }

    [Fact]
    public void Every_third_congratulation_unlocks_the_boosters_in_the_order_of_the_settings_and_then_only_congratulates()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 4, seed: NoRateUs);
        var views = game.Record(NotificationType.ShowView);
        for (var round = 0; round < 5; round++)
        {
            game.Data.CongratsCount = 2;
            game.Controller.ShowCongratsDialog();
        }

        var shown = views.Select(v => (ShowViewNotificationParams)v.Payload!).Select(v => v.ViewName + (v.ViewName == ViewName.UnlockBoosterDialog ? " " + v.Data : ""));
        Assert.Equal(new[]
        {
            "UnlockBoosterDialog RemoveColor", "UnlockBoosterDialog Hammer", "UnlockBoosterDialog UniversalColor", "UnlockBoosterDialog Reroll", "CongratsDialog",
        }, shown);
        Assert.All(Enum.GetValues<GameController.Booster>(), booster => Assert.Equal(1, game.Data.BoosterCount(booster)));
    }

    [Fact]
    public void The_rate_us_dialog_comes_before_the_congratulations_when_the_player_may_be_asked()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 4, seed: store => store.SetInt(PreferenceKeys.TOTAL_DESTROYS, 20));
        var views = game.Record(NotificationType.ShowView);
        game.Data.CongratsTimer = 100;
        game.Keys.DropOn(1);
        Assert.Equal(new[] { ViewName.RateUsDialog }, views.Select(v => ((ShowViewNotificationParams)v.Payload!).ViewName));
    }

    [Fact]
    public void Switching_the_theme_recolours_the_rings_on_the_board_and_the_chip_and_booster_rings_stay_white()
    {
        using var game = GameFixture.Start("*1.. ..2. .... | .... .... .... | .... .... .... .3..", level: 4);
        var options = (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;
        foreach (var dark in new[] { true, false })
        {
            options.DarkMode = dark;
            Assert.Equal(game.Settings.GetRingColor(1, dark), game.Board.boardHolders[0].rings[1]!.image.Color);
            Assert.Equal(game.Settings.GetRingColor(2, dark), game.Board.boardHolders[1].rings[2]!.image.Color);
            Assert.Equal(game.Settings.GetRingColor(3, dark), game.Chip!.rings[1]!.image.Color);
            Assert.Equal(Color.White, game.Board.boardHolders[0].rings[0]!.image.Color);
        }
    }

    [Theory]
    [InlineData(State.Menu, false, "close LevelListScreen, close ReplayScreen, show LevelListScreen")]
    [InlineData(State.Replay, false, "close LevelListScreen, close ReplayScreen, show ReplayScreen")]
    [InlineData(State.Loader, false, "")]
    [InlineData(State.Lose, true, "")]
    public void Entering_a_state_shows_or_hides_the_board_and_opens_its_views(State state, bool boardShown, string views)
    {
        using var game = GameFixture.Start(EMPTY);
        var seen = game.Record(NotificationType.ShowView, NotificationType.CloseView);
        game.Controller.CurrentGameState = state;
        Assert.Equal(boardShown, game.Controller.gameBoard.ActiveSelf);
        Assert.Equal(views, string.Join(", ", seen.Select(Describe)));

        seen.Clear();
        game.Controller.CurrentGameState = state;
        Assert.Empty(seen);
        if (state != State.Lose)
        {
            game.Controller.CurrentGameState = State.Game;
            Assert.True(game.Controller.gameBoard.ActiveSelf);
            Assert.Equal("close LevelListScreen, close GameScreen, close ReplayScreen, close LoseDialog", string.Join(", ", seen.Select(Describe)));
        }

        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => game.Controller.CurrentGameState = (State)9).ParamName);
    }

    [Fact]
    public void Back_to_the_menu_clears_the_board_but_keeps_it_saved_and_continuing_rebuilds_it()
    {
        using var game = GameFixture.Start(TWO_LINES + " ..1.", level: 2);
        var (board, chip) = (game.Notation(), game.ChipNotation());
        App.Instance.Dispatch(NotificationType.GameScreenBackToMenu);
        Assert.Equal((State.Menu, EMPTY), (game.Controller.CurrentGameState, game.Notation()));
        Assert.Null(game.Chip);

        App.Instance.Dispatch(NotificationType.PlayContinueGame);
        game.WaitForChip();
        Assert.Equal((State.Game, board, chip), (game.Controller.CurrentGameState, game.Notation(), game.ChipNotation()));
    }

    [Theory]
    [InlineData(GameController.RESULT_LEAVE, 50, "False")]
    [InlineData(GameController.RESULT_RESTART, 40, "True")]
    [InlineData(GameController.RESULT_LOSE, 40, "True")]
    public void A_finished_level_reports_its_number_its_score_whether_it_is_a_record_its_time_and_each_booster_use(string result, int best, string record)
    {
        // The last drop, on holder 8, fills the board without a line.
        using var game = GameFixture.Start(".012 .345 .012 | .345 .012 .345 | .012 .345 ..45 .3..", level: 4, seed: store =>
        {
            store.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, 40);
            store.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, best);
            store.SetInt(PreferenceKeys.LEVEL_TIME, 75);
            store.SetInt(PreferenceKeys.LEVEL_COUNT, 6);
            store.SetInt(PreferenceKeys.LEVEL_SESSION_COUNT, 2);
            foreach (var (booster, uses) in new[] { (GameController.Booster.Reroll, 1), (GameController.Booster.RemoveColor, 2), (GameController.Booster.UniversalColor, 3), (GameController.Booster.Hammer, 4) })
            {
                store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_USE_COUNT, booster), uses);
            }
        });
        var time = game.Data.LevelTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (result)
        {
            case GameController.RESULT_LEAVE:
                game.Host.Runtime.Shutdown();
                break;
            case GameController.RESULT_RESTART:
                App.Instance.Dispatch(NotificationType.RestartGame);
                break;
            default:
                game.Keys.DropOn(8);
                break;
        }

        var finish = game.Events().Last(e => e.Name == AnalyticsEvents.LEVEL_FINISH).Params;
        Assert.Equal(new Dictionary<string, string>
        {
            ["level_number"] = "6",
            ["level_count"] = "3",
            ["result"] = result,
            ["score"] = "40",
            ["is_record"] = record,
            ["time"] = time,
            ["booster_change_color"] = "1",
            ["booster_delete_color"] = "2",
            ["booster_delete_rings"] = "4",
            ["booster_multicolor"] = "3",
        }, finish);
    }

    [Fact]
    public void A_stage_finishes_with_the_drop_of_its_chip_and_the_next_stage_reports_the_rings_of_the_new_one()
    {
        using var game = GameFixture.Start(EMPTY + " .4.1", level: 4, seed: store =>
        {
            store.SetInt(PreferenceKeys.PLAYER_CHIPS_CREATED, 6);
            store.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, 30);
            store.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, 75);
        });
        game.Keys.DropOn(5);
        var events = game.Events();
        var (finish, start) = (events[^2], events[^1]);
        // The stored count of an earlier run is not read back: the restored chip's stage is 0 on this run.
        Assert.Equal((AnalyticsEvents.STAGE_FINISH, "0", "5", ""), (finish.Name, finish.Params["stage_number"], finish.Params["position"], finish.Params["result"]));
        Assert.Equal(("30", "75"), (finish.Params["score"], finish.Params["total_score"]));

        var rings = game.Chip!.rings.Where(ring => ring != null).ToList();
        Assert.Equal((AnalyticsEvents.STAGE_START, "1", "new"), (start.Name, start.Params["stage_number"], start.Params["start_type"]));
        Assert.Equal(rings.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), start.Params["num_of_rings"]);
        Assert.Equal(string.Join('/', rings.Select(ring => new[] { "booster", "small", "medium", "large" }[ring!.size])), start.Params["ring_size"]);
        Assert.Equal(string.Join('/', rings.Select(ring => game.Settings.colorNames[ring!.colorIndex])), start.Params["ring_color"]);
    }

    private static void NoRateUs(IPreferenceStore store) => store.SetInt(PreferenceKeys.IS_RATE_GAME, 1);

    private static string Describe((NotificationType Type, NotificationParams? Payload) seen) => seen.Payload switch
    {
        ShowViewNotificationParams show => "show " + show.ViewName,
        CloseViewNotificationParams close => "close " + close.ViewName + (close.Instant ? "" : " animated"),
        _ => seen.Type.ToString(),
    };

    /// <summary>The pitches of the combo sounds now playing, in the order they started.</summary>
    private static IEnumerable<float> PlayingPitches(GameFixture game) =>
        App.Instance.SceneObject.GetComponentsInChildren<AudioSource>()
            .Where(source => source.IsPlaying && source.Clip?.Name == Sounds.Combo).Select(source => source.Pitch);

    /// <summary>Puts a recorder in place of a service the game flow was given.</summary>
    private static TRecorder Spy<TService, TRecorder>(GameFixture game, string field) where TRecorder : TService, new()
    {
        var recorder = new TRecorder();
        typeof(GameController).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(game.Controller, recorder);
        return recorder;
    }

    private sealed class VibrationRecorder : IVibrationService
    {
        public int Medium { get; private set; }

        public void VibrateLight()
        {
        }

        public void VibrateMedium() => Medium++;

        public void VibrateHeavy()
        {
        }

        public ServiceStatus GetStatus() => ServiceStatus.Running;

        public void Initialize(INotificationDispatcher notificationDispatcher)
        {
        }

        public void Run()
        {
        }

        public bool IsPaused { get; set; }

        public void Pause(bool paused)
        {
        }
    }
}
