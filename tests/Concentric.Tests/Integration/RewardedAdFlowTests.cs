using System.Numerics;
using System.Text.Json;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Integration;

public class RewardedAdFlowTests
{
    [Fact]
    public void A_rewarded_ad_counts_down_grants_its_reward_and_is_reported_once_closed()
    {
        using var fixture = new AdsFixture();
        var rewards = 0;
        var file = Path.Combine(fixture.Host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        List<string> Reported() => File.ReadAllLines(file)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString()!.StartsWith("video_ads", StringComparison.Ordinal))
            .Select(e => e.GetProperty("event").GetString() + ":" + e.GetProperty("params").GetProperty("result").GetProperty("value").GetString())
            .ToList();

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
        fixture.Ads.OnVideoAdsWatch += (_, _, result, _) => watches.Add(result);
        fixture.AdvanceTo(61);
        var underneath = new SceneObject("under").Stretch();
        underneath.AddComponent<Image>();
        var pressed = 0;
        underneath.AddComponent<Button>().OnClick.AddListener(() => pressed++);

        Assert.True(fixture.Ads.ShowVideo(rewarded, "game_over", null, false));
        fixture.Host.Step(10);
        Assert.Equal(kind, fixture.Network.Showing!.Kind);
        fixture.Host.Click(Center(HouseAdViews.CARD_NAME + "/" + HouseAdViews.CALL_TO_ACTION_NAME));
        fixture.Host.Click(new Vector2(40f, 40f));
        Assert.Equal(new[] { AdsService.CLICKED }, watches);
        Assert.Equal(0, pressed);
        Assert.True(fixture.Ads.IsVideoPlaying);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_of_the_canvas()
    {
        using var fixture = new AdsFixture();
        fixture.Ads.ShowBanner();
        fixture.Host.RunUntil(() => SceneObject.Find(HouseAdViews.BANNER_NAME) != null, 30, "banner loaded and shown");
        var banner = SceneObject.Find(HouseAdViews.BANNER_NAME)!;
        var top = Vector2.Transform(new Vector2(banner.LocalRect.X, banner.LocalRect.Y), banner.LocalToWorld);
        Assert.Equal(new Vector2(0f, 1920f - HouseAdViews.BANNER_HEIGHT), top);
        Assert.Equal(new Vector2(1080f, HouseAdViews.BANNER_HEIGHT), banner.Size);
        fixture.Ads.HideBanner();
        fixture.Host.Step(2);
        Assert.Null(SceneObject.Find(HouseAdViews.BANNER_NAME));
    }

    private static Vector2 Center(string path)
    {
        var node = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(path)!;
        return Vector2.Transform(node.LocalRect.Center, node.LocalToWorld);
    }
}
