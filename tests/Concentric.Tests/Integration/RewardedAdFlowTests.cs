using System.Text.Json;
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
            .Do("close the ad", fixture.Network.CloseAd)
            .Seconds(1.5)
            .Do("the app goes to the background", () => fixture.Host.Runtime.SetApplicationPaused(true))
            .Assert("the three ad events are in the analytics file", () => Assert.Equal(
                new[] { "video_ads_available:success", "video_ads_started:start", "video_ads_watch:watched" }, Reported()))
            .Assert("the watch was reported after a second", () => fixture.Host.LogCapture.Messages().Contains(
                "[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: get_booster, result: watched, analyticType: All"))
            .Assert("unmuted and free for the next ad", () => !fixture.Network.IsMuted && !fixture.Ads.IsVideoPlaying && rewards == 1)
            .Run();
    }
}
