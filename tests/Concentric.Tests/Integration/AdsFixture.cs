/*
 * Boots a consenting game, after an optional change to its host, and hands tests the ad service,
 * its house network and a way to run to a given game second.
 */
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;

namespace Concentric.Tests.Integration;

/// <summary>The running game with its ads started and loaded, on a 10 fps fixed clock.</summary>
public sealed class AdsFixture : IDisposable
{
    public AdsFixture(Action<HeadlessHost>? beforeBoot = null, bool waitForAds = true)
    {
        Host = GameHost.Start(host =>
        {
            GameHost.WithConsent(host);
            beforeBoot?.Invoke(host);
        }, options: new HeadlessOptions { FrameSeconds = 0.1 });
        Host.RunUntil(GameHost.IsRunning, 60, "Running");
        Ads = (AdsService)IntegrationSubsystem.Instance.AdsService;
        Network = (HouseAdNetwork)Ads.Network;
        if (waitForAds)
        {
            // The third load request is the banner's, which has no readiness check here.
            Host.RunUntil(() => Ads.IsInterstitialVideoReady() && Ads.IsRewardVideoReady() && Network.LoadRequests.Count >= 3, 100, "ads loaded");
        }
    }

    public HeadlessHost Host { get; }

    public AdsService Ads { get; }

    public HouseAdNetwork Network { get; }

    public void AdvanceTo(double gameSeconds)
    {
        // Steps of 0.1 s add up with rounding errors; the small slack avoids an extra frame when
        // the clock reads just under the target. A time already passed steps nothing.
        while (Host.Runtime.Time.GameTimeExact < gameSeconds - 1e-6)
        {
            Host.Step();
        }
    }

    public string LastLog(string prefix) => Host.LogCapture.Messages().Last(m => m.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
