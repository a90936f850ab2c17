using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The settings and the pause dialog in the running game, through their real controls.</summary>
public class SettingsDialogTests
{
    private const string ALL_ON = """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":true}""";
    private const string ALL_OFF = """{"Sound":false,"Music":false,"Vibration":false,"DarkMode":false}""";
    private static readonly string[] _dialogEvents = { SettingsDialog.EVENT, PauseDialog.EVENT };

    private static Toggle Switch(OptionsDialog dialog, string option) => option switch
    {
        "Sound" => dialog.soundToggle!,
        "Music" => dialog.musicToggle!,
        "Vibration" => dialog.vibrationToggle!,
        "DarkMode" => dialog is SettingsDialog settings ? settings.darkModeToggle! : ((PauseDialog)dialog).darkThemeToggle!,
        _ => dialog.reducedMotionToggle!,
    };

    private static bool Option(IGameOptionsService options, string option) => option switch
    {
        "Sound" => options.Sound,
        "Music" => options.Music,
        "Vibration" => options.Vibration,
        "DarkMode" => options.DarkMode,
        _ => options.ReducedMotion,
    };

    [Theory]
    [InlineData(false, ALL_ON)]
    [InlineData(false, ALL_OFF)]
    [InlineData(true, ALL_ON)]
    [InlineData(true, ALL_OFF)]
    public void Opening_shows_the_stored_options_and_reports_nothing_nor_stores_anything(bool pause, string stored)
    {
        using var game = new OptionsGame(stored, pause);
        var before = game.StoredOptions;
        var writes = 0;
        App.Instance.Subscribe(NotificationType.DarkThemeSwitch, (_, _) => writes++);
        App.Instance.Subscribe(NotificationType.ToggleSoundState, (_, _) => writes++);
        App.Instance.Subscribe(NotificationType.ToggleMusicState, (_, _) => writes++);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        game.Settle();

        var on = stored == ALL_ON;
        foreach (var option in new[] { "Sound", "Music", "Vibration", "DarkMode" })
        {
            Assert.True(Switch(dialog, option).IsOn == on, option);
            Assert.Equal(on, Switch(dialog, option).Graphic!.ActiveSelf);
        }

        Assert.Empty(game.Events(_dialogEvents));
        Assert.Equal(0, writes);
        Assert.Equal(before, game.StoredOptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_shows_the_stored_volumes_and_reduced_motion(bool pause)
    {
        using var game = new OptionsGame("""{"Sound":true,"Music":true,"Vibration":true,"DarkMode":false,"SoundVolume":30,"MusicVolume":65,"ReducedMotion":true}""", pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();

        Assert.Equal((30f, 65f), (dialog.soundVolumeSlider!.Value, dialog.musicVolumeSlider!.Value));
        Assert.Equal(("30 %", "65 %"), (dialog.soundVolumeText!.Value, dialog.musicVolumeText!.Value));
        Assert.True(dialog.reducedMotionToggle!.IsOn);
        Assert.True(dialog.reducedMotionToggle.Graphic!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "settings action=connect_to_gp")]
    [InlineData(true, "pause_button action_name=leaders_board")]
    public void The_buttons_of_services_the_desktop_lacks_are_left_out_and_their_handlers_only_report(bool pause, string reported)
    {
        using var game = new OptionsGame(pause: pause);
        if (pause)
        {
            var dialog = game.OpenSettings<PauseDialog>();
            Assert.Null(dialog.leaderboardButton);
            dialog.OnLeaderboardButtonClick();
        }
        else
        {
            var dialog = game.OpenSettings<SettingsDialog>();
            Assert.Null(dialog.connectToGpButton);
            dialog.OnConnectToGpButtonClick();
        }

        Assert.Equal(new[] { reported }, game.Events(_dialogEvents));
        Assert.Empty(game.Browser.Opened);
    }

    public static TheoryData<bool, string, bool, string> Switches => new()
    {
        { false, "Sound", true, "settings action=sound_off" },
        { false, "Sound", false, "settings action=sound_on" },
        { false, "Music", true, "settings action=music_off" },
        { false, "Music", false, "settings action=music_on" },
        { false, "Vibration", true, "settings action=vibration_off" },
        { false, "Vibration", false, "settings action=vibration_on" },
        { false, "DarkMode", true, "settings action=dark_mode_off" },
        { false, "DarkMode", false, "settings action=dark_mode_on" },
        { true, "Sound", true, "pause_button action_name=sound_off" },
        { true, "Sound", false, "pause_button action_name=sound_on" },
        { true, "Music", true, "pause_button action_name=music_off" },
        { true, "Music", false, "pause_button action_name=music_on" },
        { true, "Vibration", true, "pause_button action_name=vibration_off" },
        { true, "Vibration", false, "pause_button action_name=vibration_on" },
        { true, "DarkMode", true, "pause_button action_name=light_theme" },
        { true, "DarkMode", false, "pause_button action_name=dark_theme" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_tap_on_a_switch_row_flips_the_option_stores_it_and_reports_it_then_back_closes(bool pause, string option, bool wasOn, string reported)
    {
        using var game = new OptionsGame(wasOn ? ALL_ON : ALL_OFF, pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        var toggle = Switch(dialog, option);
        game.Tap(toggle);

        Assert.Equal(!wasOn, toggle.IsOn);
        Assert.Equal(!wasOn, Option(game.Options, option));
        Assert.Contains($"\"{option}\":{(!wasOn ? "true" : "false")}", game.StoredOptions, StringComparison.Ordinal);
        // The dialogs' events wait in the destination's buffer; they are not sent at once.
        Assert.DoesNotContain(reported.Split(' ')[0], game.WrittenNames());
        game.Tap(dialog.backButton!);
        Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        game.Settle();

        var closing = pause ? Array.Empty<string>() : new[] { "settings action=close" };
        Assert.Equal(new[] { reported }.Concat(closing), game.Events(_dialogEvents));
        Assert.True(dialog.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void The_pause_dialog_logs_its_vibration_and_theme_values(bool darkTheme, bool wasOn)
    {
        using var game = new OptionsGame(wasOn ? ALL_ON : ALL_OFF, pause: true);
        var dialog = game.OpenSettings<PauseDialog>();
        game.Tap(darkTheme ? dialog.darkThemeToggle! : dialog.vibrationToggle!);

        var logged = (darkTheme ? "Dark theme value = " : "Vibration value = ") + (!wasOn ? "True" : "False");
        Assert.True(game.Host.LogCapture.Contains(logged, LogLevel.Info), logged);
    }

    [Theory]
    [InlineData(false, ALL_OFF)]
    [InlineData(true, ALL_ON)]
    public void Reduced_motion_is_a_stored_switch_that_reports_nothing(bool pause, string stored)
    {
        using var game = new OptionsGame(stored, pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        Assert.False(dialog.reducedMotionToggle!.IsOn);
        game.Tap(dialog.reducedMotionToggle);
        Assert.True(game.Options.ReducedMotion);
        Assert.Contains("\"ReducedMotion\":true", game.StoredOptions, StringComparison.Ordinal);
        game.Tap(dialog.reducedMotionToggle);
        Assert.False(game.Options.ReducedMotion);
        Assert.Empty(game.Events(_dialogEvents));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_symbols_are_a_stored_switch_shown_as_stored_that_reports_nothing(bool pause)
    {
        using (var stored = new OptionsGame("""{"Sound":true,"Music":true,"Vibration":true,"DarkMode":false,"ColorSymbols":true}""", pause))
        {
            OptionsDialog shown = pause ? stored.OpenSettings<PauseDialog>() : stored.OpenSettings<SettingsDialog>();
            Assert.True(shown.colorSymbolsToggle!.IsOn);
            Assert.True(shown.colorSymbolsToggle.Graphic!.ActiveSelf);
        }

        using var game = new OptionsGame(ALL_OFF, pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        Assert.False(dialog.colorSymbolsToggle!.IsOn);
        game.Tap(dialog.colorSymbolsToggle);
        Assert.True(game.Options.ColorSymbols);
        Assert.Contains("\"ColorSymbols\":true", game.StoredOptions, StringComparison.Ordinal);
        game.Tap(dialog.colorSymbolsToggle);
        Assert.False(game.Options.ColorSymbols);
        Assert.DoesNotContain("ColorSymbols", game.StoredOptions, StringComparison.Ordinal);
        Assert.Empty(game.Events(_dialogEvents));
    }

    [Fact]
    public void The_dark_theme_switch_recolours_the_open_dialog_at_once()
    {
        using var game = new OptionsGame(ALL_OFF);
        var dialog = game.OpenSettings<SettingsDialog>();
        var card = dialog.SceneObject.FindChild(ViewKit.CARD_NAME)!.GetComponent<Image>()!;
        Assert.Equal(Theme.Light.Surface, card.Color);
        game.Tap(dialog.darkModeToggle!);
        Assert.Equal(Theme.Dark.Surface, card.Color);
        game.Tap(dialog.darkModeToggle!);
        Assert.Equal(Theme.Light.Surface, card.Color);
    }

    [Fact]
    public void The_settings_restart_restarts_at_once_and_closes_the_dialog_without_a_settings_event()
    {
        using var game = new OptionsGame();
        game.Player.PlayerScore = 120;
        var dialog = game.OpenSettings<SettingsDialog>();
        game.Tap(dialog.restartButton!);
        game.Settle();

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Equal(0, game.Player.PlayerScore);
        Assert.Empty(game.Events(_dialogEvents));
        Assert.Equal("level_finish result=restart", game.Events("level_finish").Select(e => e.Split(' ').First(p => p.StartsWith("result=", StringComparison.Ordinal))).Select(r => "level_finish " + r).Single());
        Assert.False(game.Dialogs.IsDisplayingDialog);
    }

    [Fact]
    public void Declining_the_pause_restart_sends_only_the_refusal_and_leaves_the_game_as_it_was()
    {
        using var game = new OptionsGame(pause: true);
        game.Player.PlayerScore = 120;
        var board = game.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, "");
        var dialog = game.OpenSettings<PauseDialog>();
        game.Tap(dialog.restartButton!);
        var confirm = game.WaitOpen<ConfirmDialog>(ViewName.ConfirmDialog);
        game.Tap(confirm.noButton!);
        game.Settle();

        Assert.True(ClosedView.IsGone(confirm));
        Assert.Equal(ViewVisibility.Visible, dialog.Visibility);
        Assert.Equal(120, game.Player.PlayerScore);
        Assert.Equal(board, game.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, ""));
        Assert.Equal(new[] { "pop_up pop_up_id= show_reason=restart_level result=reject" }, game.Events(PauseDialog.EVENT, PopUpEvent.NAME, "level_finish"));
    }

    [Fact]
    public void Confirming_the_pause_restart_reports_it_after_the_answer_and_before_the_level_ends()
    {
        using var game = new OptionsGame(pause: true);
        game.Player.PlayerScore = 120;
        var dialog = game.OpenSettings<PauseDialog>();
        game.Tap(dialog.restartButton!);
        var confirm = game.WaitOpen<ConfirmDialog>(ViewName.ConfirmDialog);
        game.Tap(confirm.yesButton!);
        game.Settle();

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.True(ClosedView.IsGone(confirm));
        Assert.Equal(0, game.Player.PlayerScore);
        // The first level start is the game's own, before the dialog opened.
        Assert.Equal(new[] { "level_start", PopUpEvent.NAME, PauseDialog.EVENT, "level_finish", "level_start" },
            game.Events(PauseDialog.EVENT, PopUpEvent.NAME, "level_finish", "level_start").Select(e => e.Split(' ')[0]));
        Assert.Equal("pause_button action_name=restart_level", game.Events(PauseDialog.EVENT).Single());
    }

    public static TheoryData<bool, string, string[]> PolicyLinks => new()
    {
        { false, "PolicyLink", new[] { "settings action=policy" } },
        { false, "TermsLink", new[] { "settings action=terms" } },
        { true, "PolicyLink", new[] { "pause_button action_name=privacy_policy" } },
    };

    [Theory]
    [MemberData(nameof(PolicyLinks))]
    public void The_policy_links_report_and_open_the_policy_page(bool pause, string link, string[] reported)
    {
        using var game = new OptionsGame(pause: pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        game.Tap(dialog.SceneObject.FindChild(ViewKit.CARD_NAME + "/" + link)!);

        Assert.Equal(reported, game.Events(_dialogEvents));
        Assert.Equal(new[] { "https://concentric.example/privacy" }, game.Browser.Opened);
        Assert.Equal(ViewVisibility.Visible, dialog.Visibility);
    }

    [Fact]
    public void A_policy_address_the_opener_refuses_is_reported_as_a_tap_but_never_handed_to_the_system()
    {
        using var game = new OptionsGame();
        App.GetSettings().AppSettings.privacyPolicyLink = "file:///etc/passwd";
        var dialog = game.OpenSettings<SettingsDialog>();
        game.Tap(dialog.policyButton!);

        Assert.Empty(game.Browser.Opened);
        Assert.True(game.Host.LogCapture.Contains("Address not opened", LogLevel.Warning));
    }

    public static TheoryData<bool, KeyCode, string[], bool> Keys => new()
    {
        { false, KeyCode.Escape, Array.Empty<string>(), true },
        { false, KeyCode.Enter, new[] { "settings action=close" }, true },
        { false, KeyCode.Space, new[] { "settings action=close" }, true },
        { true, KeyCode.Escape, Array.Empty<string>(), true },
        { true, KeyCode.Enter, Array.Empty<string>(), true },
        { true, KeyCode.A, Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Esc_closes_as_a_tap_beside_and_Enter_and_Space_press_the_way_back(bool pause, KeyCode key, string[] reported, bool closes)
    {
        using var game = new OptionsGame(pause: pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        game.Host.PressKey(key);
        game.Settle();

        Assert.Equal(closes, dialog.SceneObject.IsDestroyed);
        Assert.Equal(reported, game.Events(_dialogEvents));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_tap_on_the_way_back_while_the_dialog_fades_reports_and_closes_nothing_more(bool pause)
    {
        using var game = new OptionsGame(pause: pause);
        OptionsDialog dialog = pause ? game.OpenSettings<PauseDialog>() : game.OpenSettings<SettingsDialog>();
        var closing = 0;
        dialog.onClosingBegin += _ => closing++;
        game.Tap(dialog.backButton!);
        game.Tap(dialog.backButton!);
        game.Settle();

        Assert.Equal(1, closing);
        Assert.Equal(pause ? Array.Empty<string>() : new[] { "settings action=close" }, game.Events(_dialogEvents));
    }

    [Fact]
    public void A_tap_beside_the_settings_closes_them_without_a_report()
    {
        using var game = new OptionsGame();
        var dialog = game.OpenSettings<SettingsDialog>();
        game.TapBeside();
        game.Settle();

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Empty(game.Events(_dialogEvents));
    }

    [Theory]
    [InlineData("GameScreen", false)]
    [InlineData(SettingsDialog.MAIN_MENU, true)]
    public void Opened_from_the_menu_the_list_reaches_the_bottom_edge_of_the_dialog(string place, bool toTheEdge)
    {
        using var game = new OptionsGame();
        App.Instance.Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(place));
        var dialog = game.WaitOpen<SettingsDialog>(ViewName.SettingsDialog);
        var list = DrawList.WorldRect(dialog.listRect!, out _);
        var card = DrawList.WorldRect(dialog.SceneObject.FindChild(ViewKit.CARD_NAME)!, out _);

        Assert.Equal(toTheEdge, MathF.Abs(list.Bottom - card.Bottom) < 0.5f);
        Assert.True(list.Bottom <= card.Bottom + 0.5f);
    }

    [Fact]
    public void Switches_and_sliders_lighten_under_the_mouse_and_darken_while_pressed()
    {
        using var game = new OptionsGame();
        var dialog = game.OpenSettings<SettingsDialog>();
        foreach (var widget in new Component[] { dialog.soundToggle!, dialog.musicVolumeSlider! })
        {
            var tint = widget.SceneObject.GetComponent<PressTint>()!;
            var image = tint.targets[0];
            var at = DrawList.WorldRect(widget.SceneObject, out _).Center;
            game.Host.Input.PointerMove(0, new Vector2(540f, 40f));
            game.Host.Step();
            Assert.Equal(Color.White, image.Tint);
            game.Host.Input.PointerMove(0, at);
            game.Host.Step();
            var hovered = image.Tint;
            game.Host.Input.PointerDown(0, at);
            game.Host.Step();
            var pressed = image.Tint;
            game.Host.Input.PointerUp(0, at);
            game.Host.Step();
            Assert.Equal(hovered, image.Tint);
            game.Host.Input.PointerMove(0, new Vector2(540f, 40f));
            game.Host.Step();

            Assert.True(hovered.R < 1f && hovered.R > pressed.R, $"{widget.SceneObject.Name}: hover {hovered}, pressed {pressed}");
            Assert.Equal(Color.White, image.Tint);
        }
    }
}
