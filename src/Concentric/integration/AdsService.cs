/*
 * Takes ads from start-up through showing to reloading. RunService stores the settings that the
 * later calls read; RunServiceManual then asks for tracking permission and, after a short delay,
 * starts the network, whose initialised event runs InitializeAds to hook the handlers and request
 * the first ads. ShowVideo checks pacing and readiness and hands over to the network, whose events
 * later report the outcome, move the timers, restore the sound and load the next ad. The
 * placement, the reward callback and the playing flag are fields because they must last from the
 * request until those events.
 */
using System.Collections;
using System.Globalization;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// Loads and shows interstitial, rewarded and banner ads through the ad network, and paces the
/// interstitials: a first delay after launch and a cooldown after every full-screen ad.
/// </summary>
public sealed class AdsService : Component, IAdsService
{
    public const string REWARDED = "rewarded";
    public const string INTERSTITIAL = "interstitial";
    public const string BANNER = "banner";
    public const string CLICKED = "clicked";
    public const string WATCHED = "watched";
    public const string CANCELED = "canceled";
    public const string SUCCESS = "success";
    public const string START = "start";
    public const string NOT_AVAILABLE = "not_available";

    public const float RETRY_SECONDS = 3.0f;
    public const float COOLDOWN_AFTER_REWARDED = 15f;
    public const float DELAYED_START_SECONDS = 1f;

    private const string PREFIX = "[ADS] -> ";
    private static readonly Func<bool> _alwaysShow = () => true;

    private IntegrationSettings _settings = null!;
    /// <summary>
    /// Game time from which the interstitial cooldown counts. Rewarded ads move it too, when
    /// displayed, clicked, rewarded or closed; zero or less means that no cooldown applies.
    /// </summary>
    private float _lastInterstitialTime;
    private string? _placement;
    private Action? _rewardCallback;
    /// <summary>
    /// Set by the reward event and read when the rewarded ad closes, to tell a watched ad from a
    /// canceled one.
    /// </summary>
    private bool _isRewardReceived;
    private float _lastRewardedTime;
    /// <summary>
    /// True from the start of a show until the network reports the ad hidden or failed to display;
    /// a click does not clear it.
    /// </summary>
    private bool _videoPlaying;
    private Func<bool>? _adShowFunc;

    public Action? OnAdNotReady { get; set; }

    public Action<bool>? OnMuteGame { get; set; }

    /// <summary>
    /// Extra condition for interstitials; rewarded ads do not ask it. Left unset, it lets them
    /// through.
    /// </summary>
    public Func<bool> AdShowFunc
    {
        get => _adShowFunc ?? _alwaysShow;
        set => _adShowFunc = value;
    }

    public Action<string, string, string, int>? OnVideoAdsWatch { get; set; }

    public Action<string, string, string>? OnVideoAdsStarted { get; set; }

    public Action<string, string, string>? OnVideoAdsAvailable { get; set; }

    /// <summary>The ad network in use; the house-ad network unless a test puts another in place first.</summary>
    public IAdNetwork Network { get; set; } = null!;

    public bool IsVideoPlaying => _videoPlaying;

    public float LastInterstitialTime => _lastInterstitialTime;

    protected override void Awake() => Network ??= HouseAdNetwork.Create(SceneObject);

    public void RunService(IntegrationSettings settings)
    {
        Write("Service run");
        _settings = settings;
        // Backdated by a whole delay, so the cooldown counts as elapsed at launch: at game time 50
        // with a delay of 30 this stores 20, and 50 - 20 already reaches 30. Only
        // firstInterstitialDelay then holds back the first interstitial.
        _lastInterstitialTime = Time.GameTime - settings.interstitialDelay;
    }

    public void RunServiceManual()
    {
        // Subscribed before the prompt, because the prompt's callback leads through DelayedStart
        // to InitializeSdk, which must find the handler in place.
        Network.SdkInitialized += OnSdkInitializedEvent;
        AppTrackingTransparency.RequestTrackingAuthorization(_ => StartTask(DelayedStart()), false);
    }

    public bool IsInterstitialVideoReady() => Network.IsInterstitialReady(_settings.InterstitialAdUnitId);

    public bool IsRewardVideoReady() => Network.IsRewardedAdReady(_settings.RewardedAdUnitId);

    /// <summary>
    /// True means that a video was started or that one is already running; false means that nothing
    /// was shown. The ignoreTimeout flag matters to interstitials only.
    /// </summary>
    public bool ShowVideo(bool rewarded, string placement, Action? rewardCallback, bool ignoreTimeout)
    {
        if (_videoPlaying)
        {
            // The running ad keeps its own placement and callback; those of this call are not
            // stored, so its callback will not run.
            return true;
        }

        // Stored before the show because the network's events pass no placement or callback; the
        // handlers read both from these fields.
        _rewardCallback = rewardCallback;
        _placement = placement;
        Write("Try show video ad: placement:" + placement + " | rewarded: " + (rewarded ? "True" : "False"));
        var now = Time.GameTime;
        return rewarded ? ShowRewarded(placement, now) : ShowInterstitial(placement, ignoreTimeout, now);
    }

    public void ShowBanner()
    {
        Write("Show Banner");
        Network.ShowBanner(_settings.BannerAdUnitId);
    }

    public void HideBanner()
    {
        Write("Hide Banner");
        Network.HideBanner(_settings.BannerAdUnitId);
    }

    public void LoadInterstitial() => Network.LoadInterstitial(_settings.InterstitialAdUnitId);

    public void LoadRewardedAd() => Network.LoadRewardedAd(_settings.RewardedAdUnitId);

    public void CreteBanner() => Network.CreateBanner(_settings.BannerAdUnitId, BannerPosition.BottomCenter);

    private bool ShowRewarded(string placement, float now)
    {
        // No cooldown is checked here, but a connection is required; the pattern also fails when
        // the status service has no instance.
        if (IsRewardVideoReady() && InternetStatusService.Instance is { IsConnectedToInternet: true })
        {
            OnVideoAdsAvailable?.Invoke(REWARDED, placement, SUCCESS);
            OnVideoAdsStarted?.Invoke(REWARDED, placement, START);
            Network.SetMuted(true);
            OnMuteGame?.Invoke(true);
            Network.ShowRewardedAd(_settings.RewardedAdUnitId);
            _videoPlaying = true;
            _lastRewardedTime = now;
            return true;
        }

        OnAdNotReady?.Invoke();
        Write("Fail: REWARDED IS NOT READY");
        OnVideoAdsAvailable?.Invoke(REWARDED, placement, NOT_AVAILABLE);
        return false;
    }

    private bool ShowInterstitial(string placement, bool ignoreTimeout, float now)
    {
        var interstitialDelay = (float)_settings.interstitialDelay;
        var firstDelay = (float)_settings.firstInterstitialDelay;
        bool cooldownElapsed;
        // The cases run in order: no cooldown yet, then a rewarded show later than the last
        // interstitial time, then the ordinary delay.
        if (_lastInterstitialTime <= 0f)
        {
            cooldownElapsed = true;
        }
        else if (_lastRewardedTime > _lastInterstitialTime)
        {
            cooldownElapsed = now - _lastRewardedTime >= COOLDOWN_AFTER_REWARDED;
        }
        else
        {
            // The hidden event moves the start of the wait to the closing of the ad: closed at 130
            // with a delay of 60, the next one is due from 190.
            cooldownElapsed = now - _lastInterstitialTime >= interstitialDelay;
        }

        // The ignoreTimeout flag lifts the cooldown alone. With a first delay of 60, a call at
        // game time 45 is refused even when it is set.
        var allowed = (ignoreTimeout || cooldownElapsed) && now >= firstDelay && AdShowFunc();
        if (!allowed)
        {
            // The message calls AdShowFunc again, so that function can run twice for one request
            // and should have no side effects.
            Write(string.Format(CultureInfo.InvariantCulture,
                "Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: {0} \nIgnore timeout: {1} \nTimeout <= 0 : {2} \nAd Show: {3} \nFirst Interstitial: {4}",
                Flag(now - _lastInterstitialTime >= interstitialDelay), Flag(ignoreTimeout), Flag(_lastInterstitialTime <= 0f),
                Flag(AdShowFunc()), Flag(now >= firstDelay)));
            // A refusal for pacing is only logged; OnAdNotReady and the availability event are
            // kept for an ad that was allowed but not loaded.
            return false;
        }

        if (IsInterstitialVideoReady())
        {
            OnVideoAdsAvailable?.Invoke(INTERSTITIAL, placement, SUCCESS);
            OnVideoAdsStarted?.Invoke(INTERSTITIAL, placement, START);
            // Set before the network call, so that a display failure raised during that call can
            // still clear it.
            _videoPlaying = true;
            _lastInterstitialTime = now;
            Network.SetMuted(true);
            OnMuteGame?.Invoke(true);
            Network.ShowInterstitial(_settings.InterstitialAdUnitId);
            return true;
        }

        OnAdNotReady?.Invoke();
        Write("Fail: INTERSTITIAL IS NOT READY");
        OnVideoAdsAvailable?.Invoke(INTERSTITIAL, placement, NOT_AVAILABLE);
        return false;
    }

    private IEnumerator DelayedStart()
    {
        yield return new WaitGameSeconds(DELAYED_START_SECONDS);
        IntegrationSubsystem.Instance.AnalyticsService.RunDelayed(0f);
        // The key and the consent flag are handed over before InitializeSdk, so that
        // initialisation starts with both in place.
        Network.SetSdkKey(_settings.adSdkKey);
        Network.SetHasUserConsent(true);
        Network.InitializeSdk();
    }

    private void OnSdkInitializedEvent()
    {
        Write("OnSdkInitializedEvent");
        StartTask(InitializeAds());
    }

    private IEnumerator InitializeAds()
    {
        // Handlers are hooked before the first load so that a quick answer is not missed. Running
        // this task twice would hook them twice.
        Network.InterstitialLoaded += OnInterstitialLoadedEvent;
        Network.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        Network.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        Network.InterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        Network.InterstitialHidden += OnInterstitialHiddenEvent;
        Network.InterstitialClicked += OnInterstitialClickEvent;
        if (_settings.loadInterstitialOnStart)
        {
            LoadInterstitial();
            // Start-up goes step by step: the rewarded handlers and the banner wait until an
            // interstitial is ready, while failed loads are retried by their handler.
            yield return new WaitUntil(IsInterstitialVideoReady);
        }

        Network.RewardedLoaded += OnRewardedAdLoadedEvent;
        Network.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
        Network.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        Network.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        Network.RewardedClicked += OnRewardedAdClickedEvent;
        Network.RewardedHidden += OnRewardedAdHiddenEvent;
        Network.RewardReceived += OnRewardedAdReceivedRewardEvent;
        if (_settings.loadRewardedOnStart)
        {
            LoadRewardedAd();
            yield return new WaitUntil(IsRewardVideoReady);
        }

        Network.BannerLoaded += OnBannerAdLoadedEvent;
        Network.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        if (_settings.createBannerOnStart)
        {
            CreteBanner();
        }

        yield return null;
    }

    private void OnInterstitialDisplayedEvent(string adUnitId)
    {
        Write("OnInterstitialDisplayedEvent");
        _lastInterstitialTime = Time.GameTime;
    }

    private void OnInterstitialLoadedEvent(string adUnitId) => Write("OnInterstitialLoadedEvent");

    private void OnInterstitialLoadFailedEvent(string adUnitId, int errorCode)
    {
        Write("Interstitial Ad Load Failed: " + errorCode.ToString(CultureInfo.InvariantCulture));
        // Each failure schedules one more load after the same fixed pause, so retries go on until
        // a load succeeds.
        Invoke(LoadInterstitial, RETRY_SECONDS);
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Write("OnInterstitialAdFailedToDisplayEvent");
        // Without this reset ShowVideo would go on returning true without showing anything, as no
        // hidden event need follow a failed display.
        _videoPlaying = false;
        LoadInterstitial();
        Unmute();
    }

    private void OnInterstitialHiddenEvent(string adUnitId)
    {
        Write("OnInterstitialHiddenEvent");
        OnVideoAdsWatch?.Invoke(INTERSTITIAL, _placement!, WATCHED, 1);
        _videoPlaying = false;
        LoadInterstitial();
        // Set again on closing so that the time spent watching does not use up the cooldown.
        _lastInterstitialTime = Time.GameTime;
        Unmute();
    }

    private void OnInterstitialClickEvent(string adUnitId)
    {
        Write("OnInterstitialClickEvent");
        // A click does not end the ad: the hidden event still follows with its own WATCHED report
        // and clears the playing flag.
        OnVideoAdsWatch?.Invoke(INTERSTITIAL, _placement!, CLICKED, 3);
        LoadInterstitial();
        _lastInterstitialTime = Time.GameTime;
        Unmute();
    }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, int errorCode)
    {
        Write("Rewarded Ad Load Failed: " + errorCode.ToString(CultureInfo.InvariantCulture));
        Invoke(LoadRewardedAd, RETRY_SECONDS);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        // Neither the reward callback nor a watch event is raised for an ad that failed to
        // display; only the state, the sound and the next load are handled.
        _videoPlaying = false;
        LoadRewardedAd();
        Unmute();
    }

    /// <summary>Also after an ad that never showed: the audio it muted must not stay muted for the game.</summary>
    private void Unmute()
    {
        Network.SetMuted(false);
        OnMuteGame?.Invoke(false);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId) => _lastInterstitialTime = Time.GameTime;

    private void OnRewardedAdClickedEvent(string adUnitId)
    {
        OnVideoAdsWatch?.Invoke(REWARDED, _placement!, CLICKED, 3);
        _lastInterstitialTime = Time.GameTime;
        Unmute();
    }

    private void OnRewardedAdHiddenEvent(string adUnitId)
    {
        // The result depends on whether the reward event came before this one; the flag is then
        // cleared so that the next ad must earn its own WATCHED.
        OnVideoAdsWatch?.Invoke(REWARDED, _placement!, _isRewardReceived ? WATCHED : CANCELED, 1);
        _isRewardReceived = false;
        _videoPlaying = false;
        LoadRewardedAd();
        _lastInterstitialTime = Time.GameTime;
        Unmute();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, string label, int amount)
    {
        _isRewardReceived = true;
        // The reward is given as soon as the network reports it, while the ad may still be open.
        // The label and amount are not passed on, so the callback decides what is given.
        _rewardCallback?.Invoke();
        _lastInterstitialTime = Time.GameTime;
    }

    private void OnBannerAdLoadedEvent(string adUnitId)
    {
        if (_settings.autoShowBannerOnStart)
        {
            Invoke(ShowBanner, _settings.autoShowBannerDelay);
        }
    }

    private void OnBannerAdLoadFailedEvent(string adUnitId, int errorCode)
    {
        Write("Banner Ad Load Failed: " + errorCode.ToString(CultureInfo.InvariantCulture));
        // A failed banner is created again rather than loaded, since CreteBanner is also the step
        // that first requests it.
        Invoke(CreteBanner, RETRY_SECONDS);
    }

    private static string Flag(bool value) => value ? "True" : "False";

    private static void Write(string message) => Log.Info(PREFIX + message);
}
