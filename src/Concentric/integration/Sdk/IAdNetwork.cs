namespace Concentric.Integration;

/// <summary>The ad-mediation SDK as the ads service uses it. Every event is raised on the main thread.</summary>
public interface IAdNetwork
{
    event Action? SdkInitialized;

    event Action<string>? InterstitialLoaded;

    event Action<string, int>? InterstitialLoadFailed;

    event Action<string>? InterstitialDisplayed;

    event Action<string, int>? InterstitialDisplayFailed;

    event Action<string>? InterstitialHidden;

    event Action<string>? InterstitialClicked;

    event Action<string>? RewardedLoaded;

    event Action<string, int>? RewardedLoadFailed;

    event Action<string>? RewardedDisplayed;

    event Action<string, int>? RewardedDisplayFailed;

    event Action<string>? RewardedClicked;

    event Action<string>? RewardedHidden;

    event Action<string, string, int>? RewardReceived;

    event Action<string>? BannerLoaded;

    event Action<string, int>? BannerLoadFailed;

    void SetSdkKey(string? sdkKey);

    void SetHasUserConsent(bool consent);

    void InitializeSdk();

    void LoadInterstitial(string? adUnitId);

    bool IsInterstitialReady(string? adUnitId);

    void ShowInterstitial(string? adUnitId);

    void LoadRewardedAd(string? adUnitId);

    bool IsRewardedAdReady(string? adUnitId);

    void ShowRewardedAd(string? adUnitId);

    void CreateBanner(string? adUnitId, BannerPosition position);

    void ShowBanner(string? adUnitId);

    void HideBanner(string? adUnitId);

    void SetMuted(bool muted);
}
