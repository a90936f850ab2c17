using System.Collections;
using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Integration;

/// <summary>
/// Logs every analytics call and hands it to the destinations its flags select. Starts the two
/// destinations, coalesces ad watch reports over a second and measures level and stage durations.
/// </summary>
public sealed class AnalyticsService : Component, IAnalyticsService
{
    public const string APP_METRICA_LAUNCHER = "AppMetricaLauncher";
    public const string APPS_FLYER_LAUNCHER = "AppsFlyerLauncher";
    public const float WATCH_REPORT_DELAY = 1f;

    private const string PREFIX = "[ANALYTICS] -> ";

    private readonly List<IAnalyticsAdapter> _adapters = new();
    private IntegrationSettings _settings = null!;
    private string? _placement;
    private string? _adType;
    private string? _result;
    private int _priority;
    private int _levelStartTime = -1;
    private int _stageStartTime = -1;
    private TaskHandle? _adsTask;

    public IReadOnlyList<IAnalyticsAdapter> Adapters => _adapters;

    /// <summary>The player's switch for the local statistics: off, no call reaches a destination or the log.</summary>
    public bool UsageStatistics { get; private set; } = true;

    public void SetUsageStatistics(bool enabled)
    {
        if (enabled == UsageStatistics)
        {
            return;
        }

        UsageStatistics = enabled;
        Log.Info($"{PREFIX}Usage statistics {(enabled ? "on" : "off")}");
        if (_adapters.Any(adapter => adapter is AppMetricaAdapter))
        {
            AppMetricaExt.Instance.SetStatisticsSending(enabled);
        }

        if (_adapters.Any(adapter => adapter is AppsFlyerAdapter))
        {
            AppsFlyerStarter.Instance.Stop(!enabled);
        }
    }

    public void RunService(IntegrationSettings settings)
    {
        Write("Service run");
        _settings = settings;
    }

    public void RunInstant()
    {
        // The player's choice is known by now: the options are read before the loader starts.
        if (App.Instance != null && App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService { UsageStatistics: false })
        {
            SetUsageStatistics(false);
        }

        Write("Add AppMetrica Launcher");
        var launcher = new SceneObject(APP_METRICA_LAUNCHER, SceneObject);
        launcher.SetActive(false);
        var ext = launcher.AddComponent<AppMetricaExt>();
        ext.StatisticsSending = UsageStatistics;
        ext.ApiKey = _settings.appMetricaApiKey;
        ext.SessionTimeoutSec = _settings.appMetricaSessionTimeoutSec;
        launcher.SetActive(true);
        AddAdapter(SceneObject.AddComponent<AppMetricaAdapter>());
    }

    public void RunDelayed(float delay)
    {
        Write("Add AppsFlyer Launcher");
        StartTask(AddAppsFlyer(delay));
    }

    public void VideoAdsAvailable(string adType, string placement, string result, AnalyticType analyticType)
    {
        Write("VideoAdsAvailable - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}", adType, placement, result, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.VideoAdsAvailable(adType, placement, result);
        }
    }

    public void VideoAdsStarted(string adType, string placement, string result, AnalyticType analyticType)
    {
        Write("VideoAdsStarted - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}", adType, placement, result, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.VideoAdsStared(adType, placement, result);
        }
    }

    public void VideoAdsWatch(string adType, string placement, string result, int priority, AnalyticType analyticType)
    {
        Write("try VideoAdsWatch - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}", adType, placement, result, analyticType);
        if (adType == AdsService.BANNER)
        {
            SendWatch(adType, placement, result, analyticType);
            return;
        }

        // Of two reports within the second, the more telling one (a click over a close) is kept.
        if (_priority < priority)
        {
            _adType = adType;
            _placement = placement;
            _result = result;
            _priority = priority;
            _adsTask ??= StartTask(SendWatchLater(analyticType));
        }
    }

    public void PaymentSucceed(string inAppId, string currency, float price, string inAppType, AnalyticType analyticType)
    {
        Write("PaymentSucceed - inapp_id: {0}, currency: {1}, price: {2}, inapp_type: {3}, analyticType: {4}", inAppId, currency, price, inAppType, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.PaymentSucceed(inAppId, currency, price, inAppType);
        }
    }

    public void RateUs(string showReason, int rateResult, AnalyticType analyticType)
    {
        Write("RateUs - show_reason: {0}, rate_result: {1}, analyticType: {2}", showReason, rateResult, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.RateUs(showReason, rateResult);
        }
    }

    public void LevelStart(LevelInfo? levelInfo, string gameMode, AnalyticType analyticType)
    {
        Write("LevelStart - level_info: {0}, game_mode: {1}, analyticType: {2}", levelInfo, gameMode, analyticType);
        _levelStartTime = FrameSecond();
        foreach (var adapter in Select(analyticType))
        {
            adapter.LevelStart(levelInfo, gameMode);
        }
    }

    public void LevelFinish(LevelInfo? levelInfo, string gameMode, string result, int progress, int continueCount, AnalyticType analyticType)
    {
        var time = Elapsed(ref _levelStartTime);
        Write("LevelFinish - level_info: {0}, game_mode: {1}, result: {2}, time: {3}, progress: {4}, continue: {5}, analyticType: {6}",
            levelInfo, gameMode, result, time, progress, continueCount, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.LevelFinish(levelInfo, gameMode, result, time, progress, continueCount);
        }
    }

    public void StageStart(LevelInfo? levelInfo, StageInfo? stageInfo, AnalyticType analyticType)
    {
        Write("StageStart - level_info: {0}, stage_info: {1}, analyticType: {2}", levelInfo, stageInfo, analyticType);
        _stageStartTime = FrameSecond();
        foreach (var adapter in Select(analyticType))
        {
            adapter.StageStart(levelInfo, stageInfo);
        }
    }

    public void StageFinish(LevelInfo? levelInfo, StageInfo? stageInfo, string result, int progress, int continueCount, AnalyticType analyticType)
    {
        var time = Elapsed(ref _stageStartTime);
        Write("StageFinish - level_info: {0}, stage_info: {1}, result: {2}, time: {3}, progress: {4}, continue: {5}, analyticType: {6}",
            levelInfo, stageInfo, result, time, progress, continueCount, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.StageFinish(levelInfo, stageInfo, result, time, progress, continueCount);
        }
    }

    public void Tutorial(string stepName, AnalyticType analyticType)
    {
        Write("Tutorial - step_name: {0}, analyticType: {1}", stepName, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.Tutorial(stepName);
        }
    }

    public void Technical(string stepName, bool firstStart, AnalyticType analyticType)
    {
        Write("Technical - step_name: {0}, first_start: {1}, analyticType: {2}", stepName, firstStart, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.Technical(stepName, firstStart);
        }
    }

    public void LevelUp(int level, AnalyticType analyticType)
    {
        Write("LevelUp - level: {0}, analyticType: {1}", level, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.LevelUp(level);
        }
    }

    public void Errors(string type, string place, string errorName, AnalyticType analyticType)
    {
        Write("Errors - type: {0}, place: {1}, error_name: {2}, analyticType: {3}", type, place, errorName, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.Errors(type, place, errorName);
        }
    }

    public void SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType, AnalyticType analyticType)
    {
        Write("SkinUnlock - skin_type: {0}, skin_name: {1}, skin_rarity: {2}, unlock_type: {3}, analyticType: {4}", skinType, skinName, skinRarity, unlockType, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.SkinUnlock(skinType, skinName, skinRarity, unlockType);
        }
    }

    public void AbGroup(string eventName, string abGroupName, AnalyticType analyticType)
    {
        Write("AbGroup - action: {0}, ab_group_name: {1}, analyticType: {2}", eventName, abGroupName, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.AbGroup(eventName, abGroupName);
        }
    }

    public void CustomEvent(string eventName, IReadOnlyDictionary<string, object>? eventParams, bool sendInstant, AnalyticType analyticType)
    {
        Write("CustomEvent - action: {0}, analyticType: {1}", eventName, analyticType);
        foreach (var adapter in Select(analyticType))
        {
            adapter.CustomEvent(eventName, eventParams, sendInstant);
        }
    }

    private IEnumerator AddAppsFlyer(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitGameSeconds(delay);
        }

        Write("Add AppsFlyer Launcher delayed");
        // Stopped before it starts, so that not even its session is kept.
        AppsFlyerStarter.Instance.Stop(!UsageStatistics);
        var launcher = new SceneObject(APPS_FLYER_LAUNCHER, SceneObject);
        launcher.SetActive(false);
        var starter = launcher.AddComponent<AppsFlyerStarter>();
        starter.DevKey = _settings.appsFlyerDevKey;
        starter.AppId = _settings.appsFlyerAppId;
        starter.GetConversionData = true;
        launcher.SetActive(true);
        AddAdapter(SceneObject.AddComponent<AppsFlyerAdapter>());
        yield return null;
    }

    private IEnumerator SendWatchLater(AnalyticType analyticType)
    {
        yield return new WaitGameSeconds(WATCH_REPORT_DELAY);
        Write("sent VideoAdsWatch - ad_type: {0}, placement: {1}, result: {2}, analyticType: {3}", _adType, _placement, _result, analyticType);
        SendWatch(_adType!, _placement!, _result!, analyticType);
        _adsTask = null;
        _priority = 0;
    }

    private void SendWatch(string adType, string placement, string result, AnalyticType analyticType)
    {
        foreach (var adapter in Select(analyticType))
        {
            adapter.VideoAdsWatch(adType, placement, result);
        }
    }

    private void AddAdapter(IAnalyticsAdapter adapter)
    {
        _adapters.Add(adapter);
        adapter.Initialize(_settings);
    }

    /// <summary>The destinations that share a flag with the call, in the order they were added.</summary>
    private List<IAnalyticsAdapter> Select(AnalyticType analyticType) =>
        _adapters.Where(adapter => (adapter.AnalyticType & analyticType) != 0).ToList();

    private static int FrameSecond() => (int)Time.GameTime;

    private static int Elapsed(ref int startTime)
    {
        if (startTime < 0)
        {
            return -1;
        }

        var elapsed = FrameSecond() - startTime;
        startTime = -1;
        return elapsed;
    }

    private void Write(string message)
    {
        if (UsageStatistics)
        {
            Log.Info(PREFIX + message);
        }
    }

    private void Write(string format, params object?[] args)
    {
        // With the statistics off the calls are not kept in the log either.
        if (UsageStatistics)
        {
            Log.Info(PREFIX + string.Format(CultureInfo.CurrentCulture, format, args.Select(Text).ToArray()));
        }
    }

    private static object? Text(object? value) => value switch
    {
        bool flag => flag ? "True" : "False",
        _ => value,
    };
}
