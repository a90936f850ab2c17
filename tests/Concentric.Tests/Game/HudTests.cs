using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.UI;
using Booster = Concentric.Game.GameController.Booster;

namespace Concentric.Tests.Game;

public class HudTests
{
    private static GameSettings Settings => (GameSettings)App.GetInjectionBinding(typeof(GameSettings))!;

    private static void ShowAlert() =>
        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams { AlertType = AlertDialogType.Ok, Title = "Title", Body = "Body" });

    private static void CloseAlert(HudFixture game)
    {
        game.Host.RunUntil(() => game.Dialogs.GetLastDialog() is BaseViewController { Visibility: ViewVisibility.Visible }, 50, "the alert is open");
        game.Host.PressKey(KeyCode.Enter);
        game.Host.RunUntil(() => !game.Dialogs.IsDisplayingDialog, 50, "the alert closed");
    }

    [Fact]
    public void The_congratulation_timer_stops_while_a_dialog_is_open_and_the_play_clocks_go_on()
    {
        using var game = new HudFixture();
        var player = game.Player;
        int[] Clocks() => new[] { player.LevelTime, player.SessionTime, player.StageTime, player.CongratsTimer };
        int[] After(double seconds)
        {
            var before = Clocks();
            game.Host.AdvanceTime(seconds);
            return Clocks().Zip(before, (now, then) => now - then).ToArray();
        }

        Assert.All(After(4), delta => Assert.InRange(delta, 3, 4));
        ShowAlert();
        var open = After(5);
        Assert.All(open[..3], delta => Assert.InRange(delta, 4, 5));
        Assert.Equal(0, open[3]);
        CloseAlert(game);
        Assert.InRange(After(3)[3], 2, 3);
        Assert.True(game.Hud.IsCongratsTimerRunning);
    }

    [Fact]
    public void After_a_dialog_the_congratulation_timer_waits_a_whole_new_second()
    {
        using var game = new HudFixture();
        var player = game.Player;
        var time = game.Host.Runtime.Time;
        var ticks = player.CongratsTimer;
        game.Host.RunUntil(() => player.CongratsTimer > ticks, 100, "a second counted");
        game.Host.AdvanceTime(0.6);
        ShowAlert();
        CloseAlert(game);
        var closedAt = time.GameTimeExact;
        ticks = player.CongratsTimer;
        game.Host.RunUntil(() => player.CongratsTimer > ticks, 100, "the first second after the dialog");
        Assert.Equal(ticks + 1, player.CongratsTimer);
        Assert.InRange(time.GameTimeExact - closedAt, 1.0 - 1e-6, 1.0 + time.DeltaTime + 1e-6);
    }

    [Fact]
    public void Every_tenth_second_of_the_session_the_board_is_saved_once_without_a_move()
    {
        using var game = new HudFixture();
        var player = game.Player;
        var store = game.Host.Runtime.Platform.Preferences;
        string Stored() => store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);
        for (var round = 0; round < 2; round++)
        {
            game.Host.RunUntil(() => player.SessionTime % GameUI.SAVE_EVERY_SECONDS == 1, 150, "just after a save");
            var saved = Stored();
            // A change nothing has saved: only a save brings it into the store.
            player.GameBoardData.boardHoldersData[8].rings[3] = round;
            var session = player.SessionTime;
            game.Host.RunUntil(() => player.SessionTime == session + 8, 100, "eight more seconds");
            Assert.Equal(saved, Stored());
            game.Host.RunUntil(() => player.SessionTime == session + 9, 15, "the tenth second");
            Assert.NotEqual(saved, Stored());
            Assert.Equal(round, GameBoardTextOf(Stored()).boardHoldersData[8].rings[3]);
        }
    }

    private static GameBoardData GameBoardTextOf(string text)
    {
        GameBoardText.Read(text, Settings.numberOfRings, Settings.colors.Count, out var board, out _);
        return board;
    }

    [Theory]
    [InlineData(0, 10, -820f)]
    [InlineData(3, 10, -670f)]
    [InlineData(9, 12, -445f)]
    [InlineData(15, 10, -70f)]
    public void The_progress_bar_slides_to_the_share_of_the_target_and_beyond_it(int progress, int target, float x)
    {
        using var game = new HudFixture();
        var bar = game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!.progressBarImage!;
        game.Player.LevelProgressNext = 12;
        game.Player.LevelProgress = 6;
        game.Host.AdvanceTime(1);
        var from = bar.AnchoredPosition.X;
        Assert.Equal(-570f, from, 0.01f);
        // The target is raised while the progress is written, so that no level completes on the way.
        game.Player.LevelProgressNext = progress + target;
        game.Player.LevelProgress = progress;
        game.Player.LevelProgressNext = target;
        App.Instance.Dispatch(NotificationType.GameScreenUpdateLevelProgress);
        game.Host.AdvanceTime(0.3);
        Assert.InRange(bar.AnchoredPosition.X, MathF.Min(from, x) + 1f, MathF.Max(from, x) - 1f);
        game.Host.AdvanceTime(0.5);
        Assert.Equal(x, bar.AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void A_row_of_seven_swatches_on_a_level_of_four_colours_shows_four_in_their_colours()
    {
        using var game = new HudFixture();
        Assert.Equal(4, game.Player.LevelConfig!.NumberOfColors);
        var row = new SceneObject("Swatches");
        row.SetActive(false);
        var swatches = Enumerable.Range(0, 7).Select(i => new SceneObject("Swatch" + i, row).AddComponent<Image>()).ToArray();
        row.AddComponent<ColorsDisplay>().colorImages = swatches;
        row.SetActive(true);

        Assert.Equal(new[] { true, true, true, true, false, false, false }, swatches.Select(swatch => swatch.SceneObject.ActiveSelf));
        Assert.Equal(Settings.colors.Take(4), swatches.Take(4).Select(swatch => swatch.Color));
    }

    [Theory]
    [InlineData("restart", 3)]
    [InlineData("new game", 3)]
    [InlineData("continue", 4)]
    [InlineData("level complete", 5)]
    public void After_a_theme_switch_the_swatches_keep_their_colours_until_a_game_starts_or_the_next_level(string what, int colours)
    {
        using var game = new HudFixture();
        var swatches = game.Hud.SceneObject.GetComponentInChildren<ColorsDisplay>()!.colorImages;
        var light = swatches.Select(swatch => swatch.Color).ToList();
        game.Options.DarkMode = true;
        game.Host.Step();
        Assert.Equal(light, swatches.Select(swatch => swatch.Color));

        switch (what)
        {
            case "restart":
                App.Instance.Dispatch(NotificationType.RestartGame);
                break;
            case "new game":
                App.Instance.Dispatch(NotificationType.PlayNewGame);
                break;
            case "continue":
                App.Instance.Dispatch(NotificationType.PlayContinueGame);
                break;
            default:
                game.Player.LevelProgress = game.Player.LevelProgressNext;
                break;
        }

        game.Host.Step();
        var shown = swatches.Where(swatch => swatch.SceneObject.ActiveSelf).ToList();
        Assert.Equal(Settings.darkThemeColors.Take(colours), shown.Select(swatch => swatch.Color));
    }

    [Theory]
    [InlineData(Booster.Hammer, false)]
    [InlineData(Booster.UniversalColor, true)]
    public void A_booster_waiting_for_a_holder_rises_above_the_dimming_layer_and_takes_the_chip_along_only_when_it_needs_it(Booster booster, bool chipRises)
    {
        using var game = new HudFixture();
        var hud = game.Hud;
        var button = game.Booster(booster);
        var spawnPoint = game.Controller.spawner.Position;
        var chipArea = (hud._chipHolder.AnchoredPosition, hud._chipHolder.Size, hud._chipHolder.AnchorMin, hud._chipHolder.AnchorMax);

        game.Tap(button);
        Assert.True(hud.highlightedBoosterPanel.ActiveInHierarchy);
        Assert.Same(hud.highlightedBoosterPanel, button.SceneObject.Parent);
        Assert.False(button.boosterIndicator!.ActiveSelf);
        Assert.Same(chipRises ? hud.highlightedBoosterPanel : hud.bottomPanel, hud._chipHolder.Parent);
        Assert.Equal(chipArea.Size, hud._chipHolder.Size);
        Assert.Equal(spawnPoint, game.Controller.spawner.Position);
        game.Host.AdvanceTime(0.5);
        var chip = game.Controller.CurrentChip!.SceneObject;
        Assert.Equal((spawnPoint, Vector2.One), (chip.Position, chip.WorldScale));
        Assert.All(hud.boosters.Where(other => other != button), other => Assert.Same(hud._boostersPanel, other.SceneObject.Parent));

        // The other boosters are under the dimming layer: a tap there reaches none of them.
        game.Tap(game.Booster(Booster.Reroll));
        Assert.Equal(2, game.Player.BoosterCount(Booster.Reroll));

        game.Tap(button);
        Assert.False(hud.highlightedBoosterPanel.ActiveSelf);
        Assert.Same(hud.bottomPanel, hud._chipHolder.Parent);
        Assert.Equal(chipArea, (hud._chipHolder.AnchoredPosition, hud._chipHolder.Size, hud._chipHolder.AnchorMin, hud._chipHolder.AnchorMax));
        Assert.Same(hud._boostersPanel, button.SceneObject.Parent);
        Assert.True(button.boosterIndicator.ActiveSelf);
    }

    [Theory]
    [InlineData(TutorialStage.DoubleLine, false, false)]
    [InlineData(TutorialStage.RerollBooster, true, true)]
    [InlineData(TutorialStage.Done, true, false)]
    public void The_tutorial_shows_the_boosters_from_its_reroll_step_on_and_points_at_the_first_in_that_step(TutorialStage stage, bool boosters, bool pointed)
    {
        using var game = new HudFixture(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)stage));
        var hud = game.Hud;
        Assert.Equal(boosters, hud._boostersPanel.ActiveSelf);
        Assert.Equal(pointed, hud._gameBoardShroud.ActiveSelf);
        Assert.Equal(pointed, hud.highlightedBoosterPanel.ActiveSelf);
        Assert.Same(pointed ? hud.highlightedBoosterPanel : hud._boostersPanel, hud.boosters[0].SceneObject.Parent);
        if (!boosters)
        {
            // Hidden boosters take no keys either.
            var clicks = new List<object?>();
            App.Instance.Subscribe(NotificationType.BoosterClick, (_, p) => clicks.Add(p?.Data));
            game.Host.PressKey(KeyCode.Q);
            Assert.Empty(clicks);
        }

        if (!pointed)
        {
            return;
        }

        // The Reroll ends the step: everything goes back.
        game.Tap(hud.boosters[0]);
        Assert.Equal(TutorialStage.Done, ((ITutorialService)App.GetInjectionBinding(typeof(ITutorialService))!).TutorialStage);
        Assert.False(hud._gameBoardShroud.ActiveSelf);
        Assert.False(hud.highlightedBoosterPanel.ActiveSelf);
        Assert.Same(hud._boostersPanel, hud.boosters[0].SceneObject.Parent);
    }

    [Theory]
    [InlineData(true, 2, true, "2")]
    [InlineData(true, 0, true, null)]
    [InlineData(false, 0, false, null)]
    [InlineData(false, 3, false, "3")]
    public void A_booster_button_shows_its_lock_its_count_or_the_offer_of_a_video(bool unlocked, int count, bool usable, string? label)
    {
        using var game = new HudFixture(store =>
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, Booster.RemoveColor), unlocked ? 1 : 0);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, Booster.RemoveColor), count);
        });
        var button = game.Booster(Booster.RemoveColor);
        Assert.Equal(usable, button.IsInteractable);
        Assert.Equal(usable, button.boosterIndicator!.ActiveSelf);
        Assert.Equal(!unlocked, button._lockIcon!.ActiveSelf);
        Assert.Equal(label != null, button.countIcon!.ActiveSelf);
        Assert.Equal(label == null, button.adIcon!.ActiveSelf);
        if (label != null)
        {
            Assert.Equal(label, button.boosterCount!.Value);
        }
    }

    [Fact]
    public void A_booster_received_for_the_first_time_unlocks_its_button_at_once()
    {
        using var game = new HudFixture(store => store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, Booster.RemoveColor), 0));
        var button = game.Booster(Booster.RemoveColor);
        Assert.False(button.IsInteractable);

        App.Instance.Dispatch(NotificationType.BoosterReceived, NotificationParams.Get(Booster.RemoveColor));

        Assert.True(button.IsInteractable);
        Assert.False(button._lockIcon!.ActiveSelf);
        Assert.True(button.boosterIndicator!.ActiveSelf);
        Assert.Equal("1", button.boosterCount!.Value);
        Assert.True(button.countIcon!.ActiveSelf);
    }

    [Theory]
    [InlineData(KeyCode.Q, Booster.Reroll)]
    [InlineData(KeyCode.W, Booster.RemoveColor)]
    [InlineData(KeyCode.E, Booster.UniversalColor)]
    [InlineData(KeyCode.R, Booster.Hammer)]
    public void Each_booster_key_clicks_its_button_and_the_button_shows_the_key(KeyCode key, Booster booster)
    {
        using var game = new HudFixture();
        var clicks = new List<object?>();
        App.Instance.Subscribe(NotificationType.BoosterClick, (_, p) => clicks.Add(p?.Data));
        game.Host.PressKey(key);
        Assert.Equal(new object?[] { booster }, clicks);
        var letter = game.Booster(booster).SceneObject.FindChild("Key/Letter")!.GetComponent<Text>()!.Value;
        Assert.Equal(key.ToString(), letter);
    }

    [Fact]
    public void A_booster_key_reaches_only_a_button_a_tap_could_reach()
    {
        using var game = new HudFixture();
        var hud = game.Hud;
        game.Host.PressKey(KeyCode.R);
        Assert.Same(hud.highlightedBoosterPanel, game.Booster(Booster.Hammer).SceneObject.Parent);
        // Reroll waits under the dimming layer.
        game.Host.PressKey(KeyCode.Q);
        Assert.Equal(2, game.Player.BoosterCount(Booster.Reroll));
        game.Host.PressKey(KeyCode.R);
        Assert.False(hud.highlightedBoosterPanel.ActiveSelf);

        ShowAlert();
        game.Host.PressKey(KeyCode.Q);
        Assert.Equal(2, game.Player.BoosterCount(Booster.Reroll));
        CloseAlert(game);
        game.Host.PressKey(KeyCode.Q);
        Assert.Equal(1, game.Player.BoosterCount(Booster.Reroll));
    }

    [Theory]
    [InlineData(KeyCode.H, nameof(ViewName.HelpDialog))]
    [InlineData(KeyCode.M, "menu")]
    [InlineData(KeyCode.PadBack, "menu")]
    public void The_help_and_the_menu_have_keys_that_press_only_what_a_tap_could_reach(KeyCode key, string answer)
    {
        using var game = new HudFixture();
        var asked = new List<string>();
        App.Instance.Subscribe(NotificationType.ShowView, (_, p) =>
        {
            if (p is ShowViewNotificationParams { ViewName: ViewName.HelpDialog })
            {
                asked.Add(nameof(ViewName.HelpDialog));
            }
        });
        App.Instance.Subscribe(NotificationType.GameScreenBackToMenu, (_, _) => asked.Add("menu"));

        ShowAlert();
        game.Host.PressKey(key);
        Assert.Empty(asked);
        CloseAlert(game);
        game.Host.PressKey(key);
        Assert.Equal(new[] { answer }, asked);
    }

    [Theory]
    [InlineData("SettingsButton", NotificationType.SettingsDialog)]
    [InlineData("HelpButton", NotificationType.ShowView)]
    public void The_top_buttons_ask_for_the_settings_and_the_help(string button, NotificationType asked)
    {
        using var game = new HudFixture();
        var sent = new List<object?>();
        App.Instance.Subscribe(asked, (_, p) => sent.Add(p is ShowViewNotificationParams show ? show.ViewName : p?.Data));
        game.Tap(game.Hud.SceneObject.FindChild(HudTemplates.TOP_PANEL + "/" + button + "/Face")!);
        Assert.Equal(new object?[] { asked == NotificationType.ShowView ? ViewName.HelpDialog : GameUI.SETTINGS_CALLER }, sent);
        Assert.Equal(asked == NotificationType.SettingsDialog, game.Host.LogCapture.Entries.Any(entry => entry.Message == GameUI.SETTINGS_LOG));
    }

    [Fact]
    public void The_top_panel_and_the_level_band_fade_out_and_back_when_asked()
    {
        using var game = new HudFixture();
        var faders = new[] { game.Hud.topPanelFader!, game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!.topPanelFader! };
        App.Instance.Dispatch(NotificationType.HideTopButtons);
        Assert.All(faders, fader => Assert.Equal(0f, fader.Alpha));
        App.Instance.Dispatch(NotificationType.ShowTopButtons);
        Assert.All(faders, fader => Assert.Equal(1f, fader.Alpha));
    }

    [Fact]
    public void The_level_band_starts_at_the_stored_level_and_progress_and_follows_the_level()
    {
        using var game = new HudFixture(store => store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 4));
        var band = game.Hud.SceneObject.GetComponentInChildren<GameScreen>()!;
        game.Host.AdvanceTime(1);
        Assert.Equal(GameScreen.PROGRESS_START + 4f / game.Player.LevelProgressNext * 500f, band.progressBarImage!.AnchoredPosition.X, 0.01f);
        var badge = band.levelNumberText!;
        Assert.Equal("2", badge.Value);
        game.Player.LevelNumber = 3;
        Assert.Equal("3", badge.Value);
    }

    [Fact]
    public void The_score_and_the_best_score_start_as_stored_and_follow_the_player_data()
    {
        using var game = new HudFixture(store =>
        {
            store.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, 40);
            store.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, 90);
        });
        var hud = game.Hud;
        Assert.Equal(("40", "90"), (hud.playerScoreText!.Value, hud.bestScoreText!._text!.Value));
        game.Player.PlayerScore = 1234;
        Assert.Equal("1234", hud.playerScoreText!.Value);
        Assert.Equal("1234", hud.bestScoreText!._text!.Value);
        game.Player.PlayerScore = 7;
        Assert.Equal("7", hud.playerScoreText.Value);
        Assert.Equal("1234", hud.bestScoreText._text!.Value);
    }
}
