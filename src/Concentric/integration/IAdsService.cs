namespace Concentric.Integration;

public interface IAdsService
{
    void RunService(IntegrationSettings settings);

    void RunServiceManual();

    bool IsInterstitialVideoReady();

    bool IsRewardVideoReady();

    bool ShowVideo(bool rewarded, string placement, Action? rewardCallback, bool ignoreTimeout);

    void ShowBanner();

    void HideBanner();

    Action? OnAdNotReady { get; set; }

    Action<bool>? OnMuteGame { get; set; }

    Func<bool> AdShowFunc { get; set; }

    void LoadInterstitial();

    void LoadRewardedAd();

    void CreteBanner();

    Action<string, string, string, int>? OnVideoAdsWatch { get; set; }

    Action<string, string, string>? OnVideoAdsStarted { get; set; }

    Action<string, string, string>? OnVideoAdsAvailable { get; set; }
}
