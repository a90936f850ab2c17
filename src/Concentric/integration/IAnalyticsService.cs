using Concentric.Game;

namespace Concentric.Integration;

/// <summary>The single door through which the game reports analytics.</summary>
public interface IAnalyticsService
{
    void RunService(IntegrationSettings settings);

    void RunInstant();

    void RunDelayed(float delay);

    /// <summary>The player's switch for the local statistics; off, the calls reach neither a destination nor the log.</summary>
    bool UsageStatistics { get; }

    void SetUsageStatistics(bool enabled);

    void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType);

    void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType);

    void VideoAdsWatch(string adType, string placement, string result, int priority, AnalyticType analyticType);

    void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType);

    void RateUs(string showReason, int rateResult, AnalyticType analyticType);

    void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType);

    void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount, AnalyticType analyticType);

    void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType);

    void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount, AnalyticType analyticType);

    void Tutorial(string stepName, AnalyticType analyticType);

    void Technical(string stepName, bool firstStart, AnalyticType analyticType);

    void LevelUp(int level, AnalyticType analyticType);

    void Errors(string type, string place, string errorName, AnalyticType analyticType);

    void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType);

    void AbGroup(string eventName, string abGroupName, AnalyticType analyticType);

    void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant, AnalyticType analyticType);
}
