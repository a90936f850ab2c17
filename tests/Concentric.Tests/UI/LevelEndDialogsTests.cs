/*
 * Checks the dialogs around the end of a level (congratulation, lose, level complete, booster
 * unlock, new colour) and how they deal with ads. A test boots a PlayDialogsFixture, shows a
 * dialog with its data, taps or presses keys, and steps the host until ads and closing animations
 * are through. The outcome is then compared as a whole: booster counts, the visibility of the
 * dialog, the video requests and the analytics events as text. Because full lists are compared in
 * order, an additional request or event fails a test just as a missing one does.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class LevelEndDialogsTests
{
    /// <summary>
    /// In the events the Hammer goes by the name booster_delete_rings. The text is compared
    /// literally, so the order of the parameters counts too.
    /// </summary>
    private const string ACCEPT_HAMMER = "pop_up pop_up_id=booster_delete_rings show_reason=motivation_screen result=accept";
    private const string REJECT_HAMMER = "pop_up pop_up_id=booster_delete_rings show_reason=motivation_screen result=reject";
    private const string GOT_HAMMER = "booster booster_name=booster_delete_rings action=get source=motivation_screen";

    /// <summary>How the house-ad network answers a claim.</summary>
    public enum Network
    {
        /// <summary>
        /// An ad is shown and runs until the reward is granted.
        /// </summary>
        Fill,
        /// <summary>
        /// An ad is shown, but it is closed after 2 s, before the reward.
        /// </summary>
        EarlyClose,
        /// <summary>
        /// The fixture is built with failing ads, while the reachability of the network is left
        /// alone.
        /// </summary>
        LoadFailure,
        /// <summary>
        /// The network is gone before the dialog opens.
        /// </summary>
        Offline,
    }

    private static PlayDialogsFixture Boot(Network network)
    {
        // Failing ads have to be chosen when the fixture is built; being offline can be switched
        // on afterwards.
        var fixture = new PlayDialogsFixture(network == Network.LoadFailure ? PlayDialogsFixture.FAILING_ADS : null);
        if (network == Network.Offline)
        {
            fixture.Host.Reachability.IsNetworkAvailable = false;
            // Turning the network off is not enough, since the status service finds out by its own
            // check. The pattern is also false while Instance is null, so the wait covers that
            // case as well.
            fixture.Host.RunUntil(() => InternetStatusService.Instance is { IsConnectedToInternet: false }, 200, "the connection check sees no network");
        }

        return fixture;
    }

    public static TheoryData<Network, int, string[], bool, bool> Claims => new()
    {
        // network, boosters gained, events, congratulation still open, no-internet dialog on top
        { Network.Fill, 1, new[] { GOT_HAMMER, ACCEPT_HAMMER }, false, false },
        { Network.EarlyClose, 0, Array.Empty<string>(), true, false },
        { Network.LoadFailure, 0, Array.Empty<string>(), true, true },
        { Network.Offline, 0, Array.Empty<string>(), true, true },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claimed_congratulation_gives_its_booster_once_and_only_for_a_watched_video(
        Network network, int gained, string[] events, bool stillOpen, bool noInternet)
    {
        using var game = Boot(network);
        var before = game.Data.BoosterCount(GameController.Booster.Hammer);
        game.Data.PlayerScore = 64;
        var dialog = game.Show<CongratsDialog>(ViewName.CongratsDialog, GameController.Booster.Hammer);
        // The first 64 is the font size, the second one the score.
        Assert.Equal("Score: <color=#332288><size=64>64", dialog._score!.SceneObject.GetComponent<Text>()!.Value);

        game.Tap(dialog.claimButton!);
        // The other two cases show no ad, so they go straight to the waiting below.
        if (network is Network.Fill or Network.EarlyClose)
        {
            Assert.Equal("placement:congrats | rewarded: True", game.VideoRequests().Single());
            game.Host.AdvanceTime(2);
            // The ad is still running after 2 s, so nothing may have been granted or reported yet.
            Assert.Equal((before, 0), (game.Data.BoosterCount(GameController.Booster.Hammer), game.Events().Count));
            if (network == Network.EarlyClose)
            {
                game.CloseAd();
            }
            else
            {
                game.Host.RunUntil(() => game.Network.Showing?.RewardGranted == true, 60, "the countdown ends");
                // Sent with the next batch, not at once.
                Assert.Empty(game.Events(flush: false));
                // The dialog starts to close as soon as the reward is granted, while the ad is
                // still on the screen.
                Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
                game.Host.Step(5);
                game.CloseAd();
            }
        }

        game.Host.Step(10);
        // Nothing more arrives later.
        game.Host.AdvanceTime(3);

        // Counted after the additional wait, so a reward granted a second time would show up here.
        Assert.Equal(before + gained, game.Data.BoosterCount(GameController.Booster.Hammer));
        Assert.Equal(events, game.Events());
        Assert.Equal(stillOpen, game.IsOpen(ViewName.CongratsDialog));
        Assert.Equal(noInternet, game.IsOpen(ViewName.NoInternetDialog));
        Assert.Null(game.Network.Showing);
    }

    public static TheoryData<string, string[], bool> NoInternetAnswers => new()
    {
        // "close" counts as a skip: one interstitial request and a "reject"; "try again" keeps the offer.
        { "close", new[] { "pop_up pop_up_id= show_reason=no_connection result=reject", REJECT_HAMMER }, false },
        { "retry", new[] { "pop_up pop_up_id= show_reason=no_connection result=accept" }, true },
    };

    [Theory]
    [MemberData(nameof(NoInternetAnswers))]
    public void Without_a_video_the_no_internet_answer_decides_whether_the_congratulation_stays(string answer, string[] events, bool stays)
    {
        // Failing ads make the claim end in the no-internet dialog, which both answers need.
        using var game = Boot(Network.LoadFailure);
        var before = game.Data.BoosterCount(GameController.Booster.Hammer);
        var dialog = game.Show<CongratsDialog>(ViewName.CongratsDialog, GameController.Booster.Hammer);
        game.Tap(dialog.claimButton!);
        game.Host.Step(10);
        var noInternet = (NoInternetDialog)game.Dialogs.GetOpenedDialogByName(ViewName.NoInternetDialog)!;

        game.Tap(answer == "close" ? noInternet.closeButton! : noInternet.retryButton!);
        game.Host.Step(10);

        // When closed, the no-internet dialog reports first and the offer's own reject follows.
        Assert.Equal(events, game.Events());
        Assert.Equal(stays, game.IsOpen(ViewName.CongratsDialog));
        Assert.False(game.IsOpen(ViewName.NoInternetDialog));
        // Trying again sends no new request by itself: the list still holds just the first claim.
        // Closing adds the interstitial.
        Assert.Equal(stays ? new[] { "placement:congrats | rewarded: True" } : new[] { "placement:congrats | rewarded: True", "placement:congrats | rewarded: False" },
            game.VideoRequests());
        Assert.Equal(before, game.Data.BoosterCount(GameController.Booster.Hammer));
    }

    [Fact]
    public void Skip_appears_after_its_delay_in_game_time_and_asks_for_one_interstitial_before_rejecting()
    {
        using var game = new PlayDialogsFixture();
        // Taken before the dialog is shown, so the measured time may include the frames that
        // opening takes.
        var opened = game.Host.Runtime.Time.GameTimeExact;
        var dialog = game.Show<CongratsDialog>(ViewName.CongratsDialog, GameController.Booster.Reroll);
        var skip = dialog._skipButton!;

        // With a time scale of 0 the host goes on but game time stands still. A delay counted in
        // real time would run on here.
        game.Host.Runtime.Time.TimeScale = 0f;
        game.Host.AdvanceTime(10);
        Assert.False(skip.ActiveInHierarchy, "shown while the game time stood still");
        game.Host.Runtime.Time.TimeScale = 1f;
        // Checks each frame up to one frame before the delay ends. The 1e-6 keeps rounding in the
        // summed frame times from adding a pass at the limit.
        while (game.Host.Runtime.Time.GameTimeExact - opened < dialog._skipButtonDelay - PlayDialogsFixture.FRAME - 1e-6)
        {
            Assert.False(skip.ActiveInHierarchy, $"shown after {game.Host.Runtime.Time.GameTimeExact - opened:0.0} s of game time");
            game.Host.Step();
        }

        // Two steps carry game time past the end of the delay, whichever side of it the last frame
        // fell on.
        game.Host.Step(2);
        Assert.True(skip.ActiveInHierarchy);
        var clicks = ClickCounter.ListenTo(dialog);
        game.Tap(dialog.skipButton!);
        Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        // Taps on a dialog that is already disappearing still click, but they must not ask for
        // another ad or report another answer.
        game.Tap(dialog.skipButton!);
        game.Tap(dialog.claimButton!);
        game.Host.Step(10);

        // One sound for each of the three taps, against a single request and a single reject
        // below.
        Assert.Equal(3, clicks.Played.Count);

        Assert.Equal(new[] { "placement:congrats | rewarded: False" }, game.VideoRequests());
        Assert.Equal(new[] { "pop_up pop_up_id=booster_change_color show_reason=motivation_screen result=reject" }, game.Events());
        Assert.True(dialog.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The second value is the data the dialog is opened with; the lose dialog takes none.
    /// </summary>
    public static TheoryData<ViewName, object?> Unanswerable => new()
    {
        { ViewName.CongratsDialog, GameController.Booster.Hammer },
        { ViewName.LoseDialog, null },
        { ViewName.LevelCompleteDialog, GameController.Booster.Hammer },
        { ViewName.UnlockBoosterDialog, GameController.Booster.Hammer },
    };

    [Theory]
    [MemberData(nameof(Unanswerable))]
    public void A_tap_beside_and_Esc_leave_the_dialogs_that_must_be_answered_open_and_report_nothing(ViewName name, object? data)
    {
        using var game = new PlayDialogsFixture();
        var dialog = game.Show<BaseViewController>(name, data);
        // Some dialogs report on opening, as the lose dialog does, so the events are compared with
        // this earlier state and not with an empty list.
        var reported = game.Events();

        game.TapBeside();
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step(10);

        Assert.Equal(ViewVisibility.Visible, dialog.Visibility);
        Assert.Equal(reported, game.Events());
        Assert.Empty(game.VideoRequests());
    }

    public static TheoryData<bool, bool, string> Colours => new()
    {
        // dark theme at opening, switched while open, expected colour
        { false, false, "332288" },
        { true, false, "8F85E6" },
        { true, true, "8F85E6" },
        { false, true, "332288" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void The_lose_dialog_shows_score_and_best_in_the_colour_of_the_theme_it_opened_in(bool dark, bool switched, string color)
    {
        using var game = new PlayDialogsFixture();
        game.Options.DarkMode = dark;
        game.Data.PlayerScore = 420;
        // The lower score comes second, so that the current score (120) and the best one (420)
        // differ.
        game.Data.PlayerScore = 120;
        var dialog = game.Show<LoseDialog>(ViewName.LoseDialog);
        if (switched)
        {
            // The texts keep the colour chosen at opening: opened dark and then switched to light,
            // they still show 8F85E6.
            game.Options.DarkMode = !dark;
            game.Host.Step(3);
        }

        Assert.Equal($"Score: <color=#{color}><size=64>120", dialog.currentScore!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal($"Best score: <color=#{color}><size=64>420", dialog.bestScore!.SceneObject.GetComponent<Text>()!.Value);
        // The result is empty because showing the dialog is reported before the player has
        // answered.
        Assert.Equal(new[] { "pop_up pop_up_id=lose show_reason=level_finished result=" }, game.Events());
    }

    [Fact]
    public void A_new_language_keeps_the_scores_after_the_new_captions()
    {
        using var game = new PlayDialogsFixture();
        // One score on a new game is both the current and the best, so 75 is expected in both
        // texts.
        game.Data.PlayerScore = 75;
        var dialog = game.Show<LoseDialog>(ViewName.LoseDialog);
        var locale = (ILocaleService)App.GetInjectionBinding(typeof(ILocaleService))!;

        locale.SetLanguage("German", null);
        game.Host.Step(2);

        // The caption is translated, while colour, size and number after it must survive the
        // change.
        Assert.Equal("Punkte: <color=#332288><size=64>75", dialog.currentScore!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Höchste Punktzahl: <color=#332288><size=64>75", dialog.bestScore!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Enter")]
    public void Restarting_from_the_lose_dialog_starts_a_new_game_which_closes_it(string how)
    {
        using var game = new PlayDialogsFixture();
        var dialog = game.Show<LoseDialog>(ViewName.LoseDialog);
        var restarts = 0;
        // A counter rather than a flag, so that a second restart from the same press would be
        // noticed.
        App.Instance.Subscribe(NotificationType.RestartGame, (_, _) => restarts++);
        var clicks = ClickCounter.ListenTo(dialog);

        if (how == "Enter")
        {
            game.Host.PressKey(KeyCode.Enter);
        }
        else
        {
            game.Tap(dialog.restartButton!);
        }

        game.Host.Step(5);

        Assert.Equal(1, restarts);
        // Enter has to sound like the button, so one click is expected for both ways.
        Assert.Single(clicks.Played);
        Assert.True(dialog.SceneObject.IsDestroyed, "the game flow closes it as play starts again");
        // Restarting adds no event of its own; the one reported at opening remains alone.
        Assert.Equal(new[] { "pop_up pop_up_id=lose show_reason=level_finished result=" }, game.Events());
    }

    public static TheoryData<ViewName, object?, string, string> Interstitials => new()
    {
        { ViewName.CongratsDialog, GameController.Booster.Hammer, "skip", "congrats" },
        { ViewName.UnlockBoosterDialog, GameController.Booster.Hammer, "claim", "unlocked_booster" },
        { ViewName.NewColorDialog, Color.White, "claim", "new_color" },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void The_interstitials_the_dialogs_ask_for_keep_to_the_ads_pacing(ViewName name, object? data, string button, string placement)
    {
        using var game = new PlayDialogsFixture();
        game.AdvanceTo(61);
        // Finds the button anew for the dialog passed in, since the test shows two of them. The
        // button name matters for the congratulation alone, the one dialog here that is also left
        // by skipping.
        Button Press(BaseViewController dialog) => dialog switch
        {
            CongratsDialog congrats => button == "skip" ? congrats.skipButton! : congrats.claimButton!,
            UnlockBoosterDialog unlock => unlock.claimButton!,
            _ => ((NewColorDialog)dialog).claimButton!,
        };

        var first = game.Show<BaseViewController>(name, data);
        // The skip button appears after a delay, so the tap has to wait for it.
        game.Host.RunUntil(() => Press(first).SceneObject.ActiveInHierarchy, 40, "the button shown");
        game.Tap(Press(first));
        game.Host.Step(3);
        Assert.Equal(HouseAdKind.Interstitial, game.Network.Showing?.Kind);
        game.CloseAd();
        game.Host.Step(10);

        // The same dialog again, a few frames after the first ad was closed and so too early for
        // another one.
        var second = game.Show<BaseViewController>(name, data);
        game.Host.RunUntil(() => Press(second).SceneObject.ActiveInHierarchy, 40, "the button shown");
        game.Tap(Press(second));
        game.Host.Step(3);

        Assert.Null(game.Network.Showing);
        // Both requests are made, although one ad was shown: the pacing holds back the ad, not the
        // request.
        Assert.Equal(Enumerable.Repeat($"placement:{placement} | rewarded: False", 2), game.VideoRequests());
    }

    public static TheoryData<Network, bool> LevelCompleteClaims => new()
    {
        { Network.Fill, true },
        { Network.EarlyClose, false },
        { Network.LoadFailure, false },
    };

    [Theory]
    [MemberData(nameof(LevelCompleteClaims))]
    public void The_level_complete_dialog_closes_on_the_reward_grants_nothing_and_skips_after_its_delay(Network network, bool closedByReward)
    {
        using var game = Boot(network);
        game.Data.PlayerScore = 37;
        game.Data.PlayerMoves = 12;
        // One count for each booster, in the order of the enum. The same query at the end must
        // give an equal list, so a change to any booster would be noticed.
        var boosters = Enum.GetValues<GameController.Booster>().Select(game.Data.BoosterCount).ToList();
        var dialog = game.Show<LevelCompleteDialog>(ViewName.LevelCompleteDialog, GameController.Booster.UniversalColor);
        Assert.Equal(Concentric.Content.IconSprites.UNIVERSAL, dialog._rewardBoosterIcon!.Sprite);
        Assert.Equal("Score: <color=#332288><size=64>37", dialog.score!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("Moves: <color=#332288><size=64>12", dialog.moves!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(dialog._skipButton!.ActiveInHierarchy);
        var clicks = ClickCounter.ListenTo(dialog);

        game.Tap(dialog.claimButton!);
        Assert.Single(clicks.Played);
        // The placement is empty for this dialog, unlike the congratulation's.
        Assert.Equal("placement: | rewarded: True", game.VideoRequests().Single());
        if (network == Network.Fill)
        {
            game.Host.RunUntil(() => game.Network.Showing?.RewardGranted == true, 80, "the countdown ends");
            // As with the congratulation, closing begins with the reward and does not wait for the
            // ad to be closed.
            Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
            game.Host.Step();
        }

        game.Host.Step(5);
        // Serves all three cases: it closes the ad after its reward or before it, and has nothing
        // to close when loading failed.
        game.CloseAdIfShown();
        game.Host.Step(10);
        Assert.Equal(closedByReward, dialog.IsClosing);
        // Without a reward the dialog is still open, and the delayed skip button is the way out.
        if (!closedByReward)
        {
            game.Host.RunUntil(() => dialog._skipButton.ActiveInHierarchy, 30, "skip shown");
            game.Tap(dialog.skipButton!);
            Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
            game.Host.Step(10);
        }

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Equal(boosters, Enum.GetValues<GameController.Booster>().Select(game.Data.BoosterCount));
        // This dialog reports no events, whether it closed by the reward or by skipping.
        Assert.Empty(game.Events());
    }
}
