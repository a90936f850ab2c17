using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Integration;

/// <summary>The app-metrics destination: every operation becomes a named event with a parameter map.</summary>
public sealed class AppMetricaAdapter : Component, IAnalyticsAdapter
{
    [Inject]
    private IPlayerDataService _playerDataService = null!;

    public AnalyticType AnalyticType => AnalyticType.AppMetrica;

    /// <summary>The player data service, injected once the framework runs.</summary>
    public IPlayerDataService PlayerData => _playerDataService;

    public void Initialize(IntegrationSettings settings)
    {
        AppMetricaExt.Instance.SetUserProfileID(Runtime.Platform.DeviceId);
        App.Inject(this);
    }

    public void VideoAdsAvailable(string adType, string placement, string result) =>
        Report(AnalyticsEvents.VIDEO_ADS_AVAILABLE, AdParameters(adType, placement, result), false);

    public void VideoAdsStared(string adType, string placement, string result) =>
        Report(AnalyticsEvents.VIDEO_ADS_STARTED, AdParameters(adType, placement, result), false);

    public void VideoAdsWatch(string adType, string placement, string result) =>
        Report(AnalyticsEvents.VIDEO_ADS_WATCH, AdParameters(adType, placement, result), false);

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType) =>
        Report(AnalyticsEvents.PAYMENT_SUCCEED, new Dictionary<string, object>
        {
            [AnalyticsEvents.INAPP_ID] = inAppId,
            [AnalyticsEvents.CURRENCY] = currency,
            [AnalyticsEvents.PRICE] = price,
            [AnalyticsEvents.INAPP_TYPE] = inAppType,
        }, false);

    public void RateUs(string showReason, int rateResult) =>
        Report(AnalyticsEvents.RATE_US, new Dictionary<string, object>
        {
            [AnalyticsEvents.SHOW_REASON] = showReason,
            [AnalyticsEvents.RATE_RESULT] = rateResult,
        }, false);

    public void LevelStart(LevelInfo? levelInfo, string gameMode)
    {
        var parameters = new Dictionary<string, object>();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, parameters);
        parameters[AnalyticsEvents.GAME_MODE] = gameMode;
        Report(AnalyticsEvents.LEVEL_START, parameters, true);
    }

    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int time, int progress, int continueCount)
    {
        var parameters = new Dictionary<string, object>();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, parameters);
        parameters[AnalyticsEvents.GAME_MODE] = gameMode;
        AddOutcome(parameters, result, time, progress, continueCount);
        Report(AnalyticsEvents.LEVEL_FINISH, parameters, true);
    }

    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo)
    {
        var parameters = new Dictionary<string, object>();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, parameters);
        StageInfo.ParseAndAddStageInfo(stageInfo, parameters);
        Report(AnalyticsEvents.STAGE_START, parameters, true);
    }

    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int time, int progress, int continueCount)
    {
        var parameters = new Dictionary<string, object>();
        LevelInfo.ParseAndAddLevelInfo(levelInfo, parameters);
        StageInfo.ParseAndAddStageInfo(stageInfo, parameters);
        AddOutcome(parameters, result, time, progress, continueCount);
        Report(AnalyticsEvents.STAGE_FINISH, parameters, true);
    }

    public void Tutorial(string stepName) =>
        Report(AnalyticsEvents.TUTORIAL, new Dictionary<string, object> { [AnalyticsEvents.STEP_NAME] = stepName }, true);

    public void Technical(string stepName, bool firstStart) =>
        Report(AnalyticsEvents.TECHNICAL, new Dictionary<string, object>
        {
            [AnalyticsEvents.STEP_NAME] = stepName,
            [AnalyticsEvents.FIRST_START] = firstStart,
        }, true);

    public void LevelUp(int level) =>
        Report(AnalyticsEvents.LEVEL_UP, new Dictionary<string, object> { [AnalyticsEvents.LEVEL] = level }, false);

    public void Errors(string type, string place, string errorName) =>
        Report(AnalyticsEvents.ERRORS, new Dictionary<string, object>
        {
            [AnalyticsEvents.TYPE] = type,
            [AnalyticsEvents.PLACE] = place,
            [AnalyticsEvents.ERROR_NAME] = errorName,
        }, true);

    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType) =>
        Report(AnalyticsEvents.SKIN_UNLOCK, new Dictionary<string, object>
        {
            [AnalyticsEvents.SKIN_TYPE] = skinType,
            [AnalyticsEvents.SKIN_NAME] = skinName,
            [AnalyticsEvents.SKIN_RARITY] = skinRarity,
            [AnalyticsEvents.UNLOCK_TYPE] = unlockType,
        }, false);

    public void AbGroup(string eventName, string abGroupName) =>
        Report(AnalyticsEvents.AB_GROUP, new Dictionary<string, object>
        {
            [AnalyticsEvents.ACTION] = eventName,
            [AnalyticsEvents.AB_GROUP_NAME] = abGroupName,
        }, true);

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant)
    {
        // Callers may reuse their map, so the event gets its own copy.
        var copy = eventParams == null ? new Dictionary<string, object>() : new Dictionary<string, object>(eventParams);
        Report(eventName, copy, sendInstant);
    }

    private static Dictionary<string, object> AdParameters(string adType, string placement, string result) => new()
    {
        [AnalyticsEvents.AD_TYPE] = adType,
        [AnalyticsEvents.PLACEMENT] = placement,
        [AnalyticsEvents.RESULT] = result,
        [AnalyticsEvents.CONNECTION] = InternetStatusService.Instance?.IsConnectedToInternet ?? false,
    };

    private static void AddOutcome(Dictionary<string, object> parameters, string result, int time, int progress, int continueCount)
    {
        parameters[AnalyticsEvents.RESULT] = result;
        parameters[AnalyticsEvents.TIME] = time;
        parameters[AnalyticsEvents.PROGRESS] = progress;
        parameters[AnalyticsEvents.CONTINUE] = continueCount;
    }

    private static void Report(string eventName, IReadOnlyDictionary<string, object> parameters, bool sendInstant)
    {
        var sdk = AppMetricaExt.Instance;
        sdk.ReportEvent(eventName, parameters);
        if (sendInstant)
        {
            sdk.SendEventsBuffer();
        }
    }
}
