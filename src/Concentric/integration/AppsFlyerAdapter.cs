using System.Globalization;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Integration;

/// <summary>The attribution destination: only purchases and custom events, every value as text.</summary>
public sealed class AppsFlyerAdapter : Component, IAnalyticsAdapter
{
    public const string PURCHASE_EVENT = "af_purchase";

    public AnalyticType AnalyticType => AnalyticType.AppsFlyer;

    public void Initialize(IntegrationSettings settings) =>
        AppsFlyerStarter.Instance.SetMinTimeBetweenSessions(settings.appsFlyerSessionTimeoutSec);

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType) =>
        AppsFlyerStarter.Instance.SendEvent(PURCHASE_EVENT, new Dictionary<string, string>
        {
            ["af_content_id"] = inAppId,
            ["af_content_type"] = inAppType,
            ["af_revenue"] = price.ToString(CultureInfo.InvariantCulture),
            ["af_currency"] = currency,
            ["af_quantity"] = "1",
        });

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant)
    {
        Dictionary<string, string>? values = null;
        if (eventParams != null)
        {
            values = new Dictionary<string, string>();
            foreach (var (key, value) in eventParams)
            {
                values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            }
        }

        AppsFlyerStarter.Instance.SendEvent(eventName, values);
    }

    public void VideoAdsAvailable(string adType, string placement, string result)
    {
    }

    public void VideoAdsStared(string adType, string placement, string result)
    {
    }

    public void VideoAdsWatch(string adType, string placement, string result)
    {
    }

    public void RateUs(string showReason, int rateResult)
    {
    }

    public void LevelStart(LevelInfo? levelInfo, string gameMode)
    {
    }

    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int time, int progress, int continueCount)
    {
    }

    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo)
    {
    }

    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int time, int progress, int continueCount)
    {
    }

    public void Tutorial(string stepName)
    {
    }

    public void Technical(string stepName, bool firstStart)
    {
    }

    public void LevelUp(int level)
    {
    }

    public void Errors(string type, string place, string errorName)
    {
    }

    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType)
    {
    }

    public void AbGroup(string eventName, string abGroupName)
    {
    }
}
