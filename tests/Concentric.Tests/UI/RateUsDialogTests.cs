using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The rate-us dialog in the running game, through its stars and buttons and the desktop's keys.</summary>
public class RateUsDialogTests
{
    private const string STORE_PAGE = "https://concentric.example/details?id=com.concentric.rings";

    private static RateUsDialog Show(OptionsGame game, string? reason)
    {
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.RateUsDialog, ViewCreationOptions.None, reason));
        return game.WaitOpen<RateUsDialog>(ViewName.RateUsDialog);
    }

    private static bool[] LitStars(RateUsDialog dialog) => dialog.stars.Select(star => star.ActiveSelf).ToArray();

    [Fact]
    public void Opening_lights_no_star_greys_the_rate_button_and_stamps_the_showing()
    {
        using var game = new OptionsGame();
        game.Host.Clock.Advance(TimeSpan.FromDays(3));
        var now = TimeUtils.GetTimestamp("s");
        game.Player.IsNeedToShowRateUsDialog = true;
        var dialog = Show(game, null);

        Assert.Equal(new bool[5], LitStars(dialog));
        Assert.False(dialog.buttonRate!.ActiveSelf);
        Assert.True(dialog.buttonRateDisabled!.ActiveSelf);
        Assert.False(game.Player.IsNeedToShowRateUsDialog);
        Assert.InRange(game.Player.ShowRateUsTimeStamp, now, now + 2);
        Assert.Equal(0, game.Host.Runtime.Platform.Preferences.GetInt(PreferenceKeys.IS_SHOW_RATE_DIALOG, 1));
    }

    [Theory]
    [InlineData(new[] { 0 }, new[] { true, false, false, false, false })]
    [InlineData(new[] { 2 }, new[] { true, true, true, false, false })]
    [InlineData(new[] { 4 }, new[] { true, true, true, true, true })]
    [InlineData(new[] { 4, 1 }, new[] { true, true, false, false, false })]
    public void A_star_lights_itself_and_those_before_it_and_a_later_choice_replaces_the_earlier(int[] taps, bool[] lit)
    {
        using var game = new OptionsGame();
        var dialog = Show(game, null);
        foreach (var star in taps)
        {
            game.Tap(dialog.starButtons[star]);
        }

        Assert.Equal(lit, LitStars(dialog));
        Assert.True(dialog.buttonRate!.ActiveSelf);
        Assert.False(dialog.buttonRateDisabled!.ActiveSelf);
    }

    public enum Way
    {
        RateButton,
        EnterKey,
        SpaceKey,
        NotNow,
        Beside,
        EscapeKey,
    }

    public static TheoryData<string, int?, Way, string, bool, string[]> Answers => new()
    {
        { "four stars", 3, Way.RateButton, "rate_us show_reason= rate_result=4", true, Array.Empty<string>() },
        { "five stars", 4, Way.RateButton, "rate_us show_reason= rate_result=5", true, new[] { STORE_PAGE } },
        { "five stars by Enter", 4, Way.EnterKey, "rate_us show_reason= rate_result=5", true, new[] { STORE_PAGE } },
        { "one star by Space", 0, Way.SpaceKey, "rate_us show_reason= rate_result=1", true, Array.Empty<string>() },
        { "not now after five stars", 4, Way.NotNow, "rate_us show_reason= rate_result=0", false, Array.Empty<string>() },
        { "not now", null, Way.NotNow, "rate_us show_reason= rate_result=0", false, Array.Empty<string>() },
        { "a tap beside", 2, Way.Beside, "rate_us show_reason= rate_result=0", false, Array.Empty<string>() },
        { "Esc", null, Way.EscapeKey, "rate_us show_reason= rate_result=0", false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_way_out_reports_once_marks_the_game_rated_only_on_a_rating_and_opens_the_store_only_for_five_stars(
        string what, int? star, Way way, string reported, bool rated, string[] opened)
    {
        using var game = new OptionsGame();
        var dialog = Show(game, null);
        var closed = 0;
        App.Instance.Subscribe(NotificationType.RateUsDialogClosed, (_, _) => closed++);
        if (star is { } index)
        {
            game.Tap(dialog.starButtons[index]);
        }

        // The second time, the dialog is fading out and takes no second answer.
        for (var twice = 0; twice < 2; twice++)
        {
            switch (way)
            {
                case Way.RateButton:
                    game.Tap(dialog.rateButton!);
                    break;
                case Way.NotNow:
                    game.Tap(dialog.exitButton!);
                    break;
                case Way.Beside:
                    game.TapBeside();
                    break;
                default:
                    game.Host.PressKey(way switch { Way.EnterKey => KeyCode.Enter, Way.SpaceKey => KeyCode.Space, _ => KeyCode.Escape });
                    break;
            }

            // The store page opens a frame after the rating, while the dialog fades out.
            Assert.True(twice == 1 || game.Browser.Opened.Count == 0, what);
            Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        }

        game.Settle();

        Assert.True(new[] { reported }.SequenceEqual(game.Events("rate_us")), $"{what}: {string.Join(" | ", game.Events("rate_us"))}");
        Assert.Equal(rated, game.Player.IsGameRated);
        Assert.Equal(rated ? 1 : 0, game.Host.Runtime.Platform.Preferences.GetInt(PreferenceKeys.IS_RATE_GAME, 0));
        Assert.Equal(opened, game.Browser.Opened);
        Assert.True(dialog.SceneObject.IsDestroyed, what);
        Assert.Equal(1, closed);
        Assert.Null(game.Dialogs.GetOpenedDialogByName(ViewName.RateUsDialog));
        Assert.False(game.Dialogs.IsDisplayingDialog);
    }

    [Theory]
    [InlineData(new[] { KeyCode.Alpha5 }, 5)]
    [InlineData(new[] { KeyCode.Alpha2 }, 2)]
    [InlineData(new[] { KeyCode.Keypad3 }, 3)]
    [InlineData(new[] { KeyCode.Right }, 1)]
    [InlineData(new[] { KeyCode.Left }, 1)]
    [InlineData(new[] { KeyCode.Alpha4, KeyCode.Right, KeyCode.Right }, 5)]
    [InlineData(new[] { KeyCode.Alpha2, KeyCode.Left, KeyCode.Left }, 1)]
    [InlineData(new[] { KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha1 }, 1)]
    public void On_the_desktop_the_digits_and_the_arrows_choose_the_star_and_Enter_rates(KeyCode[] keys, int rating)
    {
        using var game = new OptionsGame();
        var dialog = Show(game, null);
        foreach (var key in keys)
        {
            game.Host.PressKey(key);
        }

        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < rating), LitStars(dialog));
        game.Host.PressKey(KeyCode.Enter);
        game.Settle();

        Assert.Equal(new[] { $"rate_us show_reason= rate_result={rating}" }, game.Events("rate_us"));
        Assert.Equal(rating == 5 ? new[] { STORE_PAGE } : Array.Empty<string>(), game.Browser.Opened);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void Without_a_star_the_main_key_rates_nothing_and_the_dialog_stays(KeyCode key)
    {
        using var game = new OptionsGame();
        var dialog = Show(game, null);
        game.Host.PressKey(key);
        game.Tap(dialog.buttonRateDisabled!);
        game.Settle();

        Assert.Equal(ViewVisibility.Visible, dialog.Visibility);
        Assert.Empty(game.Events("rate_us"));
        Assert.False(game.Player.IsGameRated);
    }

    [Fact]
    public void A_store_address_the_opener_refuses_is_never_handed_to_the_system()
    {
        using var game = new OptionsGame();
        App.GetSettings().AppSettings.appLink = "javascript:alert(1)//";
        var dialog = Show(game, null);
        game.Tap(dialog.starButtons[4]);
        game.Tap(dialog.rateButton!);
        game.Settle();

        Assert.Empty(game.Browser.Opened);
        Assert.True(game.Player.IsGameRated);
        Assert.True(game.Host.LogCapture.Contains("Address not opened", LogLevel.Warning));
    }

    [Fact]
    public void Leaving_without_a_rating_lets_the_game_offer_the_dialog_again_a_day_later()
    {
        using var game = new OptionsGame(store: store => store.SetInt(PreferenceKeys.TOTAL_DESTROYS, PlayerDataService.RATE_US_MIN_DESTROYS + 1));
        var dialog = Show(game, null);
        game.Tap(dialog.exitButton!);
        game.Settle();

        Assert.False(game.Player.CanShowRateUs());
        game.Host.Clock.Advance(TimeSpan.FromSeconds(PlayerDataService.RATE_US_INTERVAL - 5));
        Assert.False(game.Player.CanShowRateUs());
        game.Host.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.True(game.Player.CanShowRateUs());
    }

    [Fact]
    public void The_settings_rate_button_opens_the_dialog_for_the_settings_and_hides_once_the_game_is_rated()
    {
        using var game = new OptionsGame();
        var settings = game.OpenSettings<SettingsDialog>();
        Assert.True(settings.rateUsButton!.SceneObject.ActiveInHierarchy);
        game.Tap(settings.rateUsButton);
        var rateUs = game.WaitOpen<RateUsDialog>(ViewName.RateUsDialog);
        game.Tap(rateUs.starButtons[3]);
        game.Tap(rateUs.rateButton!);
        game.Settle();

        Assert.Equal(ViewVisibility.Visible, settings.Visibility);
        Assert.False(settings.rateUsButton.SceneObject.ActiveInHierarchy);
        Assert.Equal(new[] { "settings action=rate_us", "rate_us show_reason=settings rate_result=4" }, game.Events("settings", "rate_us"));
        Assert.Empty(game.Browser.Opened);
    }

    [Fact]
    public void The_settings_rate_button_stays_when_the_dialog_is_left_unrated_and_is_gone_for_a_rated_game()
    {
        using var game = new OptionsGame();
        var settings = game.OpenSettings<SettingsDialog>();
        game.Tap(settings.rateUsButton!);
        var rateUs = game.WaitOpen<RateUsDialog>(ViewName.RateUsDialog);
        game.Host.PressKey(KeyCode.Escape);
        game.Settle();

        Assert.Equal(ViewVisibility.Visible, settings.Visibility);
        Assert.True(settings.rateUsButton!.SceneObject.ActiveInHierarchy);
        Assert.True(rateUs.SceneObject.IsDestroyed);

        game.Tap(settings.backButton!);
        game.Settle();
        game.Player.IsGameRated = true;
        var again = game.OpenSettings<SettingsDialog>();
        Assert.False(again.rateUsButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_result_screen_asks_with_its_own_reason_and_goes_on_after_the_answer()
    {
        using var game = new OptionsGame(store: store => store.SetInt(PreferenceKeys.TOTAL_DESTROYS, PlayerDataService.RATE_US_MIN_DESTROYS + 1));
        var goes = 0;
        App.Instance.Subscribe(NotificationType.ReplayScreenGo, (_, _) => goes++);
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.ReplayScreen));
        var replay = game.WaitOpen<ReplayScreen>(ViewName.ReplayScreen);
        game.Tap(replay.goButton!);
        var rateUs = game.WaitOpen<RateUsDialog>(ViewName.RateUsDialog);
        game.Tap(rateUs.exitButton!);
        game.Settle();

        Assert.Equal(new[] { "rate_us show_reason=level_end rate_result=0" }, game.Events("rate_us"));
        Assert.Equal(1, goes);
    }
}
