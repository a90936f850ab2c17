/*
 * Forwards the ad service's watch, start and availability callbacks to analytics, adding
 * AnalyticType.All to each call.
 */
namespace Concentric.Integration;

/// <summary>Turns the ads service's three events into analytics calls for both destinations.</summary>
public sealed class AdsAnalyticsService(IAdsService adsService, IAnalyticsService analyticsService)
{
    /// <summary>
    /// Call it once: the handlers are added to those already there, so a second call would report
    /// each ad event twice.
    /// </summary>
    public void Init()
    {
        adsService.OnVideoAdsWatch += (adType, placement, result, priority) =>
            analyticsService.VideoAdsWatch(adType, placement, result, priority, AnalyticType.All);
        adsService.OnVideoAdsStarted += (adType, placement, result) =>
            analyticsService.VideoAdsStarted(adType, placement, result, AnalyticType.All);
        adsService.OnVideoAdsAvailable += (adType, placement, result) =>
            analyticsService.VideoAdsAvailable(adType, placement, result, AnalyticType.All);
    }
}
