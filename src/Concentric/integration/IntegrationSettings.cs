using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Concentric.Integration;

/// <summary>
/// The integration package's settings: outside service keys, ad units and pacing. Keys and identifiers
/// are account data and come only from the settings file, never from code.
/// </summary>
public class IntegrationSettings
{
    public string? googleDocId;
    public bool autoRun = true;
    public bool enableAnalytics;
    public bool enableAppMetrica;
    public string? appMetricaApiKey;
    public uint appMetricaSessionTimeoutSec = 300;
    public bool enableAppsFlyer;
    public string? appsFlyerDevKey;
    public string? appsFlyerAppId;
    public int appsFlyerSessionTimeoutSec = 300;
    public bool enableAds;
    public string? adSdkKey;
    public string? adMobAndroidAppId;
    public string? adMobIosAppId;
    public string? androidInterstitialAdUnitId;
    public string? androidRewardedAdUnitId;
    public string? androidBannerAdUnitId;
    public string? iosInterstitialAdUnitId;
    public string? iosRewardedAdUnitId;
    public string? iosBannerAdUnitId;
    public string? InterstitialAdUnitId;
    public string? RewardedAdUnitId;
    public string? BannerAdUnitId;
    public bool loadInterstitialOnStart = true;
    public bool loadRewardedOnStart = true;
    public bool createBannerOnStart = true;
    public bool autoShowBannerOnStart = true;
    public float autoShowBannerDelay = 20f;
    public int interstitialDelayAndroid = 60;
    public int firstInterstitialDelayAndroid = 60;
    public int interstitialDelayIos = 60;
    public int firstInterstitialDelayIos = 60;
    public string locationUsageDescription = "";

    /// <summary>Where the connection check pings; only a loopback address is accepted.</summary>
    public string pingAddress = "127.0.0.1";

    /// <summary>Share of ad requests the house-ad network fills, 0 to 1.</summary>
    public float houseAdFillRate = 1f;

    /// <summary>Share of ad requests that fail with a network error, 0 to 1.</summary>
    public float houseAdLoadFailureRate;

    /// <summary>Share of shows that fail to display, 0 to 1.</summary>
    public float houseAdDisplayFailureRate;

    /// <summary>Length of a rewarded house video in seconds.</summary>
    public float houseAdRewardedSeconds = 5f;

    /// <summary>The desktop build stands in for the Android one, so it paces with the Android values.</summary>
    [JsonIgnore]
    [SuppressMessage("Style", "IDE1006", Justification = "Named like the settings fields it reads.")]
    public int interstitialDelay => interstitialDelayAndroid;

    [JsonIgnore]
    [SuppressMessage("Style", "IDE1006", Justification = "Named like the settings fields it reads.")]
    public int firstInterstitialDelay => firstInterstitialDelayAndroid;
}
