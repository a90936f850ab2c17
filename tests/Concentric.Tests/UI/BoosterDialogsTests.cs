/*
 * Plays the booster, new colour and help dialogs inside a running game, with an ad network that
 * fills, is closed early or fails to load. A test opens a dialog through the fixture or through
 * the game's own controls, answers it by tap or key, and steps the host until it has closed. It
 * then compares the video requests, analytics events and booster counts with what that answer
 * should cause. The last test opens no dialog and measures the texts that the dialogs set from
 * code against their labels.
 */
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class BoosterDialogsTests
{
    /// <summary>
    /// With Fill the video runs to its reward and one hammer arrives. With EarlyClose the offer is
    /// gone just the same, but nothing is gained. With LoadFailure the offer stays open beneath the
    /// no-internet dialog.
    /// </summary>
    public static TheoryData<LevelEndDialogsTests.Network, int, bool, bool> Offers => new()
    {
        // network, boosters gained, the offer closed at the claim, no-internet dialog on top
        { LevelEndDialogsTests.Network.Fill, 1, true, false },
        { LevelEndDialogsTests.Network.EarlyClose, 0, true, false },
        { LevelEndDialogsTests.Network.LoadFailure, 0, false, true },
    };

    /// <summary>The game flow's own request: a tap on a booster the player has none of.</summary>
    private static GetBoosterDialog TapEmptyBooster(PlayDialogsFixture game, GameController.Booster booster)
    {
        // Single throws unless exactly one button of the HUD has this booster type.
        var button = SceneObject.Find(HudTemplates.HUD)!.GetComponent<GameUI>()!.boosters.Single(b => b.boosterType == booster);
        game.Tap(button._button!);
        var dialog = (GetBoosterDialog)game.Dialogs.GetLastDialog()!;
        // The dialog exists right after the tap but is still opening; the callers tap its buttons
        // next, so it has to be fully visible first.
        game.Host.RunUntil(() => dialog.Visibility == ViewVisibility.Visible, 30, "the offer open");
        return dialog;
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_booster_for_a_video_closes_the_offer_at_once_and_comes_only_after_the_reward(
        LevelEndDialogsTests.Network network, int gained, bool closedAtClaim, bool noInternet)
    {
        using var game = new PlayDialogsFixture(network == LevelEndDialogsTests.Network.LoadFailure ? PlayDialogsFixture.FAILING_ADS : null,
            host =>
            {
                // A returning player past the tutorial who has used up the hammers.
                host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
                // Marks the hammer as available while its count stays at 0, as asserted below.
                // That pair makes a tap on its button open the offer. Both preferences are set
                // before the boot, so the game starts with them.
                host.Runtime.Platform.Preferences.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, GameController.Booster.Hammer), 1);
            });
        var received = new List<object?>();
        App.Instance.Subscribe(NotificationType.BoosterReceived, (_, p) => received.Add(p?.Data));
        Assert.Equal(0, game.Data.BoosterCount(GameController.Booster.Hammer));
        var dialog = TapEmptyBooster(game, GameController.Booster.Hammer);
        Assert.Equal(LocalizedName(GameController.Booster.Hammer), dialog.boosterName!.Value);
        Assert.Equal(IconSprites.HAMMER, dialog._boosterIcon!.Sprite);

        game.Tap(dialog.receiveButton!);
        // Read straight after the tap, without a step: the claim itself must start the closing,
        // not the end of the video.
        Assert.Equal(closedAtClaim ? ViewVisibility.Disappearing : ViewVisibility.Visible, dialog.Visibility);
        if (network != LevelEndDialogsTests.Network.LoadFailure)
        {
            // Time passes with the video still open, and neither the notification nor the count
            // may move yet. Only the Fill case then waits for the reward; EarlyClose goes straight
            // to closing the ad.
            game.Host.AdvanceTime(2);
            Assert.Empty(received);
            Assert.Equal(0, game.Data.BoosterCount(GameController.Booster.Hammer));
            if (network == LevelEndDialogsTests.Network.Fill)
            {
                game.Host.RunUntil(() => game.Network.Showing?.RewardGranted == true, 60, "the countdown ends");
                game.Host.Step(5);
            }

            game.CloseAd();
        }

        game.Host.Step(10);
        game.Host.AdvanceTime(3);

        Assert.Equal("placement:get_booster | rewarded: True", game.VideoRequests().Single());
        // Repeat with a count of 0 gives an empty sequence, so one line covers both outcomes: one
        // notification with the hammer, or none.
        Assert.Equal(Enumerable.Repeat<object?>(GameController.Booster.Hammer, gained), received);
        Assert.Equal(gained, game.Data.BoosterCount(GameController.Booster.Hammer));
        Assert.Equal(noInternet, game.IsOpen(ViewName.NoInternetDialog));
        Assert.Equal(!closedAtClaim, game.IsOpen(ViewName.GetBoosterDialog));
    }

    [Theory]
    [InlineData("close", false)]
    [InlineData("retry", true)]
    [InlineData("a tap beside", false)]
    public void Without_a_video_no_closes_both_dialogs_and_retry_only_the_no_internet_one(string answer, bool offerStays)
    {
        // With ads that fail to load, the claim ends in the no-internet dialog, which must lie on
        // top of the offer, at the end of the stack.
        using var game = new PlayDialogsFixture(PlayDialogsFixture.FAILING_ADS);
        var offer = game.Show<GetBoosterDialog>(ViewName.GetBoosterDialog, GameController.Booster.RemoveColor);
        game.Tap(offer.receiveButton!);
        game.Host.Step(10);
        var noInternet = (NoInternetDialog)game.Dialogs.GetOpenedDialogByName(ViewName.NoInternetDialog)!;
        Assert.Same(noInternet, game.Dialogs.DialogStack[^1]);

        switch (answer)
        {
            case "close":
                game.Tap(noInternet.closeButton!);
                break;
            case "retry":
                game.Tap(noInternet.retryButton!);
                break;
            default:
                game.TapBeside();
                break;
        }

        // The offer's fate is settled by the tap itself: a refusal sends it into Disappearing at
        // once, while a retry leaves it Visible. The steps that follow only let the closing
        // finish.
        Assert.Equal(offerStays ? ViewVisibility.Visible : ViewVisibility.Disappearing, offer.Visibility);
        game.Host.Step(10);

        Assert.False(game.IsOpen(ViewName.NoInternetDialog));
        Assert.Equal(offerStays, game.IsOpen(ViewName.GetBoosterDialog));
        Assert.Equal(0, game.Data.BoosterCount(GameController.Booster.RemoveColor));
        if (offerStays)
        {
            // Another try asks again, and again finds no video.
            game.Tap(offer.receiveButton!);
            game.Host.Step(10);
            Assert.True(game.IsOpen(ViewName.NoInternetDialog));
            // The two requests are the two taps on the receive button. The retry button only
            // closes its own dialog; had it sent a request too, there would be three.
            Assert.Equal(2, game.VideoRequests().Count);
        }
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("a tap beside")]
    [InlineData("Escape")]
    public void The_offer_can_be_turned_down_without_a_video(string how)
    {
        using var game = new PlayDialogsFixture();
        var offer = game.Show<GetBoosterDialog>(ViewName.GetBoosterDialog, GameController.Booster.Reroll);

        switch (how)
        {
            case "close button":
                game.Tap(offer.closeButton!);
                break;
            case "a tap beside":
                game.TapBeside();
                break;
            default:
                game.Host.PressKey(KeyCode.Escape);
                break;
        }

        game.Host.Step(10);

        Assert.True(offer.SceneObject.IsDestroyed);
        // Turning the offer down leaves no trace: no video is asked for and no pop-up event is
        // reported.
        Assert.Empty(game.VideoRequests());
        Assert.Empty(game.Events());
    }

    [Theory]
    [InlineData(GameController.Booster.Reroll, "booster_change_color")]
    [InlineData(GameController.Booster.RemoveColor, "booster_delete_color")]
    [InlineData(GameController.Booster.UniversalColor, "booster_multicolor")]
    [InlineData(GameController.Booster.Hammer, "booster_delete_rings")]
    public void The_unlock_dialog_shows_the_booster_and_its_hint_and_only_its_claim_closes_it(GameController.Booster booster, string analyticsName)
    {
        using var game = new PlayDialogsFixture();
        var dialog = game.Show<UnlockBoosterDialog>(ViewName.UnlockBoosterDialog, booster);
        var settings = App.GetSettings().GameSettings;
        Assert.Equal(Locale.GetString(settings.GetBoosterData(booster)!.hint), dialog._boosterHint!.Value);
        Assert.Equal(LocalizedName(booster), dialog.boosterName!.Value);
        Assert.Equal(settings.GetBoosterData(booster)!.icon, dialog._boosterIcon!.Sprite);

        // A tap beside must not dismiss this dialog, so the player cannot miss the claim.
        game.TapBeside();
        game.Host.Step(5);
        Assert.Equal(ViewVisibility.Visible, dialog.Visibility);
        var clicks = ClickCounter.ListenTo(dialog);
        game.Tap(dialog.claimButton!);
        Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        // A second tap while the dialog is closing still plays the click, which makes two, but
        // must not repeat the video request or the analytics event; both lists below hold one
        // entry.
        game.Tap(dialog.claimButton!);
        game.Host.Step(10);

        Assert.Equal(2, clicks.Played.Count);

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "placement:unlocked_booster | rewarded: False" }, game.VideoRequests());
        Assert.Equal(new[] { $"pop_up pop_up_id={analyticsName} show_reason=new_booster result=accept" }, game.Events());
    }

    [Fact]
    public void The_third_congratulation_unlocks_the_next_booster_through_the_unlock_dialog()
    {
        using var game = new PlayDialogsFixture();
        var controller = SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;
        // Two congratulations are already counted, so the call below is the third and brings the
        // unlock dialog instead.
        game.Data.CongratsCount = 2;

        controller.ShowCongratsDialog();
        game.Host.Step(10);

        var dialog = (UnlockBoosterDialog)game.Dialogs.GetLastDialog()!;
        var first = App.GetSettings().GameSettings.boosterUnlockOrder[0];
        Assert.Equal(LocalizedName(first), dialog.boosterName!.Value);
        // The booster is already in the player's stock while the dialog is open; the claim button
        // has not been tapped.
        Assert.Equal(1, game.Data.BoosterCount(first));
    }

    [Fact]
    public void A_new_colour_paints_every_ring_of_the_dialog_and_its_claim_reports_and_asks_for_an_interstitial()
    {
        using var game = new PlayDialogsFixture();
        // An alpha of 0.5 makes the comparison cover the whole colour, not just red, green and
        // blue.
        var colour = new Color(0.8f, 0.2f, 0.4f, 0.5f);
        var dialog = game.Show<NewColorDialog>(ViewName.NewColorDialog, colour);

        Assert.NotEmpty(dialog._ringImages);
        Assert.All(dialog._ringImages, image => Assert.Equal(colour, image.Color));
        // Enter acts as the claim. The tap on the claim button that follows hits a dialog already
        // closing, so there is still one request and one event.
        game.Host.PressKey(KeyCode.Enter);
        Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        game.Tap(dialog.claimButton!);
        game.Host.Step(10);

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "placement:new_color | rewarded: False" }, game.VideoRequests());
        Assert.Equal(new[] { "pop_up pop_up_id= show_reason=new_color result=accept" }, game.Events());
    }

    [Fact]
    public void A_new_colour_dialog_shown_without_a_colour_says_so_and_keeps_its_rings()
    {
        using var game = new PlayDialogsFixture();
        // The payload is a string, not a Color. The dialog opens all the same, logs the type it
        // got and leaves its rings white.
        var dialog = game.Show<NewColorDialog>(ViewName.NewColorDialog, "#FF0000");

        Assert.True(game.Host.LogCapture.Contains("NewColorDialog is shown with a colour, not String.", LogLevel.Error));
        Assert.All(dialog._ringImages, image => Assert.Equal(Color.White, image.Color));
    }

    [Fact]
    public void A_tap_beside_the_new_colour_closes_it_and_reports_nothing()
    {
        using var game = new PlayDialogsFixture();
        var dialog = game.Show<NewColorDialog>(ViewName.NewColorDialog, Color.White);

        // Unlike the claim, this way out asks for no interstitial and sends no event.
        game.TapBeside();
        game.Host.Step(10);

        Assert.True(dialog.SceneObject.IsDestroyed);
        Assert.Empty(game.VideoRequests());
        Assert.Empty(game.Events());
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("a tap beside")]
    [InlineData("Escape")]
    [InlineData("Enter")]
    public void The_help_dialog_reports_opening_then_pop_up_before_info_on_every_close_request(string how)
    {
        const string OPENED = "info action=opened";
        const string CLOSE = "pop_up pop_up_id= show_reason=buster_info_screen result=";
        const string CLOSED = "info action=closed";
        using var game = new PlayDialogsFixture();
        game.Tap(SceneObject.Find("HelpButton")!.GetComponentInChildren<Button>()!);
        game.Host.Step(10);
        var dialog = (HelpDialog)game.Dialogs.GetLastDialog()!;
        // The opening is only queued at first: without a flush nothing has been sent, and the
        // flushing call on the next line brings it out.
        Assert.Empty(game.Events(flush: false));
        Assert.Equal(new[] { OPENED }, game.Events());
        // Attached after the dialog has opened, so that only the sounds of closing it are counted.
        var clicks = ClickCounter.ListenTo(dialog);

        void Close()
        {
            switch (how)
            {
                case "close button":
                    game.Tap(dialog.closeButton!);
                    break;
                case "a tap beside":
                    game.TapBeside();
                    break;
                default:
                    game.Host.PressKey(how == "Escape" ? KeyCode.Escape : KeyCode.Enter);
                    break;
            }
        }

        Close();
        Assert.Equal(ViewVisibility.Disappearing, dialog.Visibility);
        // A second request while it closes is reported too, though the base ignores it.
        dialog.CloseDialog(false);
        game.Host.Step(10);

        // The close button and Enter click once; Escape and a tap beside are silent. The direct
        // CloseDialog call adds no sound in any case.
        Assert.Equal(how is "close button" or "Enter" ? 1 : 0, clicks.Played.Count);

        Assert.True(dialog.SceneObject.IsDestroyed);
        // Events() returns everything since the start, so the opening is listed again. Each of the
        // two close requests adds its own pair, the pop-up event before the info event.
        Assert.Equal(new[] { OPENED, CLOSE, CLOSED, CLOSE, CLOSED }, game.Events());
    }

    [Fact]
    public void Texts_set_when_a_dialog_opens_fit_their_labels_in_every_language()
    {
        using var host = Support.GameHost.StartRunning();
        var settings = App.GetSettings().GameSettings;
        // Each row pairs a label in a template with all the ids that code may put there. A new
        // text set from code needs a row here to be measured.
        var boxes = new List<(string Template, string Label, IEnumerable<string> Ids)>
        {
            (PlayDialogTemplates.CONGRATS_DIALOG, "Title", settings.congratsText),
            (PlayDialogTemplates.GET_BOOSTER_DIALOG, "Name", BoosterPicture.NameIds.Values),
            (PlayDialogTemplates.UNLOCK_BOOSTER_DIALOG, "Name", BoosterPicture.NameIds.Values),
            (PlayDialogTemplates.UNLOCK_BOOSTER_DIALOG, "Hint", settings.boostersData.Select(b => b.hint)),
        };
        var problems = new List<string>();
        foreach (var (language, entries) in LocaleFile.LoadAll(host.Runtime.Resources))
        {
            // A duplicate id makes ToDictionary throw, and an id missing from a language makes the
            // lookup below throw, so both fail the test instead of appearing in the problem list.
            var texts = entries!.ToDictionary(e => e.LocaleId, e => e.Text);
            foreach (var (template, path, ids) in boxes)
            {
                var tree = host.Runtime.Templates.Instantiate(template);
                var label = tree.FindChild(ViewKit.CARD_NAME + "/" + path)!.GetComponent<Text>()!;
                // Size, font and wrapping are read from the template's own label, so a change in
                // the layout is measured without touching this test.
                var box = new TemplateLabel.TextBox(label.SceneObject.Size, label.FontSize, label.Alignment, label.Wrap, label.RichText);
                // Misfit returns null for a text that fits, and those are dropped. The rest are
                // gathered over all languages, so one failure lists every misfit.
                problems.AddRange(ids.Select(id => (id, TextFitCheck.Misfit(texts[id], box, ApproximateTextMeasurer.Instance)))
                    .Where(p => p.Item2 != null)
                    .Select(p => $"{template}/{path} {p.id} {language}: {p.Item2}"));
                // A tree is built for each language and row, so each is destroyed at once to keep
                // them from piling up in the runtime.
                host.Runtime.DestroyImmediate(tree);
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>
    /// Looked up on each use and not kept in a static field, because the tests boot a game of their
    /// own and the service belongs to the one now running.
    /// </summary>
    private static ILocaleService Locale => (ILocaleService)App.GetInjectionBinding(typeof(ILocaleService))!;

    private static string LocalizedName(GameController.Booster booster) => Locale.GetString(BoosterPicture.NameIds[booster]);
}
