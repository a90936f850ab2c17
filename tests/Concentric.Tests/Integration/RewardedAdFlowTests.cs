/*
 * Plays house ads through the ads service on a headless host and checks what the player sees, what
 * is reported and when the reward comes. A test builds its own AdsFixture, asks for an ad or
 * banner, then moves frames or time forward before it looks, because loading, showing and the
 * countdown depend on the host's clock. Clicks go through the host's input at points worked out by
 * Center, so they also test what lies on top. Line reduces the two countdown texts to one short
 * word that the tests can compare.
 */
using System.Numerics;
using System.Text.Json;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.Tests.Integration;

public class RewardedAdFlowTests
{
    [Fact]
    public void A_rewarded_ad_counts_down_grants_its_reward_and_is_reported_once_closed()
    {
        using var fixture = new AdsFixture();
        var rewards = 0;
        var file = Path.Combine(fixture.Host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        // The file holds one JSON object on each line. An event whose params.result.value is
        // "start" becomes "video_ads_started:start"; events without the video_ads prefix are
        // dropped before their params are read.
        List<string> Reported() => File.ReadAllLines(file)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString()!.StartsWith("video_ads", StringComparison.Ordinal))
            .Select(e => e.GetProperty("event").GetString() + ":" + e.GetProperty("params").GetProperty("result").GetProperty("value").GetString())
            .ToList();

        // The times matter: 4 seconds into a 5 second countdown leaves about 1 second, so the
        // reward must still be missing. The 1.5 seconds after closing leave room for the watch
        // report, which comes a second late, and the analytics file is read after the app has been
        // paused.
        fixture.Host.Steps()
            .Do("show a rewarded ad", () => Assert.True(fixture.Ads.ShowVideo(true, "get_booster", () => rewards++, false)))
            .Assert("the house ad is on screen and the game muted", () => fixture.Network.Showing is { Kind: HouseAdKind.Rewarded } && fixture.Network.IsMuted)
            .Seconds(4)
            .Assert("no reward before the countdown ends", () => rewards == 0 && fixture.Network.RewardRemainingSeconds > 0.5f)
            .WaitUntil("the reward is granted", () => rewards == 1, 20)
            .Assert("the ad stays until the player closes it", () => fixture.Ads.IsVideoPlaying)
            .Do("click the close button", () => fixture.Host.Click(Center(HouseAdViews.CARD_NAME + "/" + HouseAdViews.CLOSE_NAME)))
            .Assert("the ad is gone from the screen", () => fixture.Network.Showing == null)
            .Seconds(1.5)
            .Do("the app goes to the background", () => fixture.Host.Runtime.SetApplicationPaused(true))
            .Assert("the three ad events are in the analytics file", () => Assert.Equal(
                new[] { "video_ads_available:success", "video_ads_started:start", "video_ads_watch:watched" }, Reported()))
            .Assert("the watch was reported after a second", () => fixture.Host.LogCapture.Messages().Contains(
                "[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: get_booster, result: watched, analyticType: All"))
            .Assert("unmuted and free for the next ad", () => !fixture.Network.IsMuted && !fixture.Ads.IsVideoPlaying && rewards == 1)
            .Run();
    }

    [Theory]
    [InlineData(false, HouseAdKind.Interstitial)]
    [InlineData(true, HouseAdKind.Rewarded)]
    public void A_tap_on_the_promotion_is_a_click_and_the_overlay_takes_every_touch(bool rewarded, HouseAdKind kind)
    {
        using var fixture = new AdsFixture();
        var watches = new List<string>();
        // The third argument of the event is the result, the one part compared here.
        fixture.Ads.OnVideoAdsWatch += (_, _, result, _) => watches.Add(result);
        fixture.AdvanceTo(61);
        // This button fills the screen beneath the ad, so a touch that got through the overlay
        // would raise pressed above zero.
        var underneath = new SceneObject("under").Stretch();
        underneath.AddComponent<Image>();
        var pressed = 0;
        underneath.AddComponent<Button>().OnClick.AddListener(() => pressed++);

        Assert.True(fixture.Ads.ShowVideo(rewarded, "game_over", null, false));
        fixture.Host.Step(10);
        Assert.Equal(kind, fixture.Network.Showing!.Kind);
        // Only the rewarded kind counts down; the other lists the game's features.
        var card = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(HouseAdViews.CARD_NAME)!;
        // A rewarded ad must give (true, false) and an interstitial (false, true), so a card with
        // both parts or neither fails as well.
        Assert.Equal((rewarded, !rewarded), (card.FindChild(HouseAdViews.COUNTDOWN_NAME) != null, card.FindChild("Features") != null));
        fixture.Host.Click(Center(HouseAdViews.CARD_NAME + "/" + HouseAdViews.CALL_TO_ACTION_NAME));
        // This point lies on the overlay but beside the card: it must add no click to watches and
        // must not reach the button underneath.
        fixture.Host.Click(new Vector2(40f, 40f));
        Assert.Equal(new[] { AdsService.CLICKED }, watches);
        // The card itself, its emblem included, is the promotion too.
        fixture.Host.Click(Center(HouseAdViews.CARD_NAME + "/Logo"));
        Assert.Equal(new[] { AdsService.CLICKED, AdsService.CLICKED }, watches);
        Assert.Equal(0, pressed);
        // A tap on the promotion counts as a click but does not close the ad.
        Assert.True(fixture.Ads.IsVideoPlaying);
        Assert.False(fixture.Host.LogCapture.Messages(LogLevel.Error).Any(), fixture.Host.LastErrors());
    }

    // Steps: "ad" shows an interstitial, "esc" and "enter" press and release a key between two frames, "frame"
    // runs one frame, "on" and "off" check whether the ad is on screen.
    [Theory]
    [InlineData("Esc closes the ad from the next frame on", "ad esc on frame off")]
    [InlineData("another key leaves it", "ad enter frame frame on")]
    [InlineData("an Esc before the ad does not close it", "esc frame ad frame on")]
    [InlineData("nor one pressed on the frame the ad came", "esc ad frame on")]
    [InlineData("an Esc closes the one ad it was pressed over", "ad esc frame off ad frame frame on")]
    public void Esc_is_the_close_button_of_the_ad_on_screen(string name, string script)
    {
        using var fixture = new AdsFixture();
        fixture.AdvanceTo(61);
        // In "ad esc on frame off" the ad is still there right after the key, since no frame has
        // seen it yet, and is gone one frame later. In the last script the second ad gets two
        // frames to show that the first Esc was used up.
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "ad":
                    // A script can ask for a second ad, which has to load first, so the wait is
                    // made at each "ad" step.
                    fixture.Host.RunUntil(fixture.Ads.IsInterstitialVideoReady, 100, "an interstitial loaded");
                    Assert.True(fixture.Ads.ShowVideo(false, "game_over", null, true), name);
                    fixture.Host.Step(2);
                    break;
                case "esc" or "enter":
                    var key = step == "esc" ? KeyCode.Escape : KeyCode.Enter;
                    // Press and release both arrive before the next frame, so the ad has to notice
                    // a key that is no longer held when the frame runs.
                    fixture.Host.Input.KeyDown(key);
                    fixture.Host.Input.KeyUp(key);
                    break;
                case "frame":
                    fixture.Host.Step();
                    break;
                default:
                    // A word other than "on" that reaches this branch is checked as "off".
                    Assert.True((step == "on") == (fixture.Network.Showing != null), $"{name}: the ad is not {step}");
                    break;
            }
        }
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_of_the_canvas()
    {
        using var fixture = new AdsFixture();
        fixture.Ads.ShowBanner();
        fixture.Host.RunUntil(() => SceneObject.Find(HouseAdViews.BANNER_NAME) != null, 30, "banner loaded and shown");
        var banner = SceneObject.Find(HouseAdViews.BANNER_NAME)!;
        // The strip's own top left corner is turned into canvas coordinates. The canvas is 1080 by
        // 1920 with y growing downwards, so a strip at the bottom starts at 1920 minus its height.
        var top = Vector2.Transform(new Vector2(banner.LocalRect.X, banner.LocalRect.Y), banner.LocalToWorld);
        Assert.Equal(new Vector2(0f, 1920f - HouseAdViews.BANNER_HEIGHT), top);
        Assert.Equal(new Vector2(1080f, HouseAdViews.BANNER_HEIGHT), banner.Size);
        fixture.Ads.HideBanner();
        fixture.Host.Step(2);
        Assert.Null(SceneObject.Find(HouseAdViews.BANNER_NAME));
    }

    // The bar and the line under it, a given time after the ad was asked for (it shows from the next frame on): "N" is the countdown showing N seconds,
    // "earned" the line that replaces it.
    [Theory]
    [InlineData(5f, 0.1, 0.02f, "5")]
    [InlineData(5f, 1.0, 0.2f, "4")]
    [InlineData(5f, 2.5, 0.5f, "3")]
    [InlineData(5f, 4.9, 0.98f, "1")]
    [InlineData(5f, 6.0, 1f, "earned")]
    [InlineData(1f, 0.5, 0.5f, "1")]
    [InlineData(0f, 0.1, 1f, "earned")]
    public void The_rewarded_ads_bar_fills_with_its_countdown_and_stays_full_once_earned(float rewardedSeconds, double elapsed, float filled, string line)
    {
        using var fixture = new AdsFixture();
        // The length has to be set before the ad is asked for, as it applies to the countdown that
        // starts then.
        fixture.Network.Options.RewardedSeconds = rewardedSeconds;
        Assert.True(fixture.Ads.ShowVideo(true, "get_booster", null, false));
        // With 5 seconds in all, 2.5 elapsed fill half the bar and leave 2.5, shown rounded up as
        // 3; at 4.9 the bar is at 0.98 and the text still says 1. A length of zero is earned at
        // once with a full bar, not divided by.
        fixture.Host.AdvanceTime(elapsed);

        var card = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(HouseAdViews.CARD_NAME)!;
        var track = card.FindChild("Track")!;
        var bar = track.FindChild(HouseAdViews.PROGRESS_NAME)!;
        // The ad starts a frame after it was asked for, so the bar lags slightly behind the ideal
        // width; the 2 units of tolerance take that up.
        Assert.Equal(HouseAdViews.TRACK_WIDTH * filled, bar.Size.X, 2f);
        Assert.Equal(track.Size.Y, bar.Size.Y);
        Assert.Equal(line, Line(card));
    }

    [Fact]
    public void Each_rewarded_ad_starts_its_own_countdown_and_bar()
    {
        using var fixture = new AdsFixture();
        // The card is looked up anew on each call, so it belongs to the ad now on screen and not
        // to one that was closed.
        SceneObject Card() => SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(HouseAdViews.CARD_NAME)!;
        void ShowNext()
        {
            // The next ad is not ready straight after the last one, so asking without this wait
            // could make ShowVideo return false.
            fixture.Host.RunUntil(fixture.Ads.IsRewardVideoReady, 100, "the next rewarded ad loads");
            Assert.True(fixture.Ads.ShowVideo(true, "get_booster", null, false));
            fixture.Host.Step();
        }

        // One closed in its first second, one earned: the one after each counts from the start again.
        ShowNext();
        // 4.5 seconds remain and round up to 5. The ad is then closed before its reward, which
        // must leave no half-run countdown for the next one.
        fixture.Host.AdvanceTime(0.5);
        Assert.Equal("5", Line(Card()));
        fixture.Network.CloseAd();
        ShowNext();
        Assert.Equal("5", Line(Card()));
        // After a single frame the bar has begun to fill but is under a twentieth of the track,
        // which is a quarter of a second out of five. A bar left over from the ad before would be
        // wider.
        Assert.InRange(Card().FindChild("Track/" + HouseAdViews.PROGRESS_NAME)!.Size.X, 1f, HouseAdViews.TRACK_WIDTH * 0.05f);
        // Six seconds run past the end of the countdown, so this ad leaves a full bar and the
        // earned line behind it.
        fixture.Host.AdvanceTime(6);
        Assert.Equal("earned", Line(Card()));
        fixture.Network.CloseAd();
        ShowNext();
        Assert.Equal("5", Line(Card()));
        Assert.InRange(Card().FindChild("Track/" + HouseAdViews.PROGRESS_NAME)!.Size.X, 1f, HouseAdViews.TRACK_WIDTH * 0.05f);

        // And a one-second ad after those shows its one second.
        fixture.Network.CloseAd();
        // The new length is set between two ads, so it is the next one that must show 1 instead of
        // 5.
        fixture.Network.Options.RewardedSeconds = 1f;
        ShowNext();
        Assert.Equal("1", Line(Card()));
    }

    /// <summary>The countdown's number, or "earned" when the earned line shows instead; only one of them is on.</summary>
    private static string Line(SceneObject card)
    {
        var countdown = card.FindChild(HouseAdViews.COUNTDOWN_NAME)!;
        var earned = card.FindChild(HouseAdViews.REWARD_EARNED_NAME)!;
        // Exactly one of the two lines may be active; both or neither fails here, before a text is
        // read.
        Assert.NotEqual(countdown.ActiveSelf, earned.ActiveSelf);
        if (earned.ActiveSelf)
        {
            return "earned";
        }

        // The template comes from the locale service, so the number can be cut out whatever
        // language is on.
        var template = ((ILocaleService)App.GetInjectionBinding(typeof(ILocaleService))!).GetString(LocaleConst.AD_REWARD_IN);
        var value = countdown.GetComponent<Text>()!.Value;
        // The number stands where {0} is in the template. With "Reward in {0} s" and the value
        // "Reward in 4 s", at is 10 and the tail is 15 - 10 - 3 = 2 characters long, which leaves
        // "4".
        var at = template.IndexOf("{0}", StringComparison.Ordinal);
        Assert.True(value.StartsWith(template[..at], StringComparison.Ordinal) && value.EndsWith(template[(at + 3)..], StringComparison.Ordinal), value);
        return value[at..^(template.Length - at - 3)];
    }

    /// <summary>
    /// The path starts below the overlay, and an ad must be on screen or the lookup fails. The
    /// middle of the node's own rectangle is transformed to canvas coordinates, which is what Click
    /// takes.
    /// </summary>
    private static Vector2 Center(string path)
    {
        var node = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(path)!;
        return Vector2.Transform(node.LocalRect.Center, node.LocalToWorld);
    }
}
