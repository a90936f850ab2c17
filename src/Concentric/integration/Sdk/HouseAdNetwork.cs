using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// The game's own ad network, standing in for an ad-mediation SDK: it fills requests with house ads
/// that promote the game, after realistic delays and with the fill and failures its options set. Every
/// event is raised from the frame loop.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork
{
    public const string OBJECT_NAME = "HouseAdNetwork";
    public const string REWARD_LABEL = "reward";

    private readonly List<(float Due, long Order, Action Raise)> _scheduled = new();
    private readonly Dictionary<string, AdState> _interstitials = new();
    private readonly Dictionary<string, AdState> _rewarded = new();
    private readonly Dictionary<string, AdState> _banners = new();
    private RandomSource _random = new(1);
    private readonly List<string> _loadRequests = new();
    private long _order;
    private bool _initializing;

    public event Action? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, int>? InterstitialLoadFailed;

    public event Action<string>? InterstitialDisplayed;

    public event Action<string, int>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? InterstitialClicked;

    public event Action<string>? RewardedLoaded;

    public event Action<string, int>? RewardedLoadFailed;

    public event Action<string>? RewardedDisplayed;

    public event Action<string, int>? RewardedDisplayFailed;

    public event Action<string>? RewardedClicked;

    public event Action<string>? RewardedHidden;

    public event Action<string, string, int>? RewardReceived;

    public event Action<string>? BannerLoaded;

    public event Action<string, int>? BannerLoadFailed;

    public HouseAdOptions Options { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public bool HasUserConsent { get; private set; }

    public bool HasSdkKey { get; private set; }

    public bool IsMuted { get; private set; }

    public HouseAdShowing? Showing { get; private set; }

    /// <summary>The banner strip is on screen.</summary>
    public bool IsBannerVisible { get; private set; }

    /// <summary>Seconds left before a rewarded ad grants its reward; 0 once granted or with none on screen.</summary>
    public float RewardRemainingSeconds =>
        Showing is { Kind: HouseAdKind.Rewarded, RewardGranted: false } showing
            ? Math.Max(0f, Options.RewardedSeconds - (Time.RealTime - showing.ShownAt))
            : 0f;

    /// <summary>The ad units asked for, in order: what a network dashboard would show.</summary>
    public IReadOnlyList<string> LoadRequests => _loadRequests;

    public static HouseAdNetwork Create(SceneObject parent)
    {
        var sceneObject = new SceneObject(OBJECT_NAME, parent);
        var network = sceneObject.AddComponent<HouseAdNetwork>();
        network.Options = HouseAdOptions.FromSettings(IntegrationSubsystem.Instance?.Settings);
        sceneObject.AddComponent<HouseAdPresenter>();
        return network;
    }

    protected override void Awake() => _random = new RandomSource(Runtime.Random.Seed ^ 0xADADADADUL);

    public void SetSdkKey(string? sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        Schedule(Options.InitializeSeconds, () =>
        {
            IsInitialized = true;
            _initializing = false;
            SdkInitialized?.Invoke();
        });
    }

    public void LoadInterstitial(string? adUnitId) =>
        Load(_interstitials, adUnitId, unit => InterstitialLoaded?.Invoke(unit), (unit, code) => InterstitialLoadFailed?.Invoke(unit, code));

    public bool IsInterstitialReady(string? adUnitId) => IsReady(_interstitials, adUnitId);

    public void ShowInterstitial(string? adUnitId) =>
        Show(HouseAdKind.Interstitial, _interstitials, adUnitId, unit => InterstitialDisplayed?.Invoke(unit), (unit, code) => InterstitialDisplayFailed?.Invoke(unit, code));

    public void LoadRewardedAd(string? adUnitId) =>
        Load(_rewarded, adUnitId, unit => RewardedLoaded?.Invoke(unit), (unit, code) => RewardedLoadFailed?.Invoke(unit, code));

    public bool IsRewardedAdReady(string? adUnitId) => IsReady(_rewarded, adUnitId);

    public void ShowRewardedAd(string? adUnitId) =>
        Show(HouseAdKind.Rewarded, _rewarded, adUnitId, unit => RewardedDisplayed?.Invoke(unit), (unit, code) => RewardedDisplayFailed?.Invoke(unit, code));

    public void CreateBanner(string? adUnitId, BannerPosition position) =>
        Load(_banners, adUnitId, unit => BannerLoaded?.Invoke(unit), (unit, code) => BannerLoadFailed?.Invoke(unit, code));

    public void ShowBanner(string? adUnitId)
    {
        if (_banners.TryGetValue(Key(adUnitId), out var state))
        {
            state.WantsVisible = true;
            IsBannerVisible = state.Ready;
        }
    }

    public void HideBanner(string? adUnitId)
    {
        if (_banners.TryGetValue(Key(adUnitId), out var state))
        {
            state.WantsVisible = false;
        }

        IsBannerVisible = false;
    }

    public void SetMuted(bool muted) => IsMuted = muted;

    /// <summary>The player closed the full-screen ad (a rewarded one early forfeits its reward).</summary>
    public void CloseAd()
    {
        if (Showing is not { } showing)
        {
            return;
        }

        Showing = null;
        if (showing.Kind == HouseAdKind.Interstitial)
        {
            InterstitialHidden?.Invoke(showing.AdUnitId);
        }
        else
        {
            RewardedHidden?.Invoke(showing.AdUnitId);
        }
    }

    /// <summary>The player tapped the promotion itself.</summary>
    public void ClickAd()
    {
        if (Showing is not { } showing)
        {
            return;
        }

        if (showing.Kind == HouseAdKind.Interstitial)
        {
            InterstitialClicked?.Invoke(showing.AdUnitId);
        }
        else
        {
            RewardedClicked?.Invoke(showing.AdUnitId);
        }
    }

    protected override void Update()
    {
        var now = Time.RealTime;
        if (Showing is { Kind: HouseAdKind.Rewarded, RewardGranted: false } showing && now - showing.ShownAt >= Options.RewardedSeconds - FrameTime.EPSILON)
        {
            showing.RewardGranted = true;
            RewardReceived?.Invoke(showing.AdUnitId, REWARD_LABEL, 1);
        }

        while (true)
        {
            var index = -1;
            for (var i = 0; i < _scheduled.Count; i++)
            {
                if (_scheduled[i].Due <= now + FrameTime.EPSILON && (index < 0 || _scheduled[i].Order < _scheduled[index].Order))
                {
                    index = i;
                }
            }

            if (index < 0)
            {
                break;
            }

            var raise = _scheduled[index].Raise;
            _scheduled.RemoveAt(index);
            raise();
        }
    }

    private void Load(Dictionary<string, AdState> states, string? adUnitId, Action<string> loaded, Action<string, int> failed)
    {
        var unit = Key(adUnitId);
        if (!states.TryGetValue(unit, out var state))
        {
            states[unit] = state = new AdState();
        }

        if (state.Loading || state.Ready)
        {
            return;
        }

        _loadRequests.Add(unit);
        state.Loading = true;
        var delay = _random.Range(Options.MinLoadSeconds, Math.Max(Options.MinLoadSeconds, Options.MaxLoadSeconds));
        int? error = !IsInitialized ? AdErrorCodes.NOT_INITIALIZED
            : _random.Value < Options.LoadFailureRate ? AdErrorCodes.NETWORK_ERROR
            : _random.Value >= Options.FillRate ? AdErrorCodes.NO_FILL
            : null;
        Schedule(delay, () =>
        {
            state.Loading = false;
            if (error is { } code)
            {
                failed(unit, code);
                return;
            }

            state.Ready = true;
            if (states == _banners && state.WantsVisible)
            {
                IsBannerVisible = true;
            }

            loaded(unit);
        });
    }

    private static bool IsReady(Dictionary<string, AdState> states, string? adUnitId) =>
        states.TryGetValue(Key(adUnitId), out var state) && state.Ready;

    private void Show(HouseAdKind kind, Dictionary<string, AdState> states, string? adUnitId, Action<string> displayed, Action<string, int> failed)
    {
        var unit = Key(adUnitId);
        int? error = Showing != null ? AdErrorCodes.ALREADY_SHOWING
            : !IsReady(states, unit) ? AdErrorCodes.NOT_READY
            : _random.Value < Options.DisplayFailureRate ? AdErrorCodes.DISPLAY_FAILED
            : null;
        if (error == AdErrorCodes.DISPLAY_FAILED)
        {
            states[unit].Ready = false;
        }

        if (error is { } code)
        {
            Schedule(Options.DisplaySeconds, () => failed(unit, code));
            return;
        }

        states[unit].Ready = false;
        Showing = new HouseAdShowing(kind, unit, Time.RealTime);
        Schedule(Options.DisplaySeconds, () => displayed(unit));
    }

    private void Schedule(float delay, Action raise) => _scheduled.Add((Time.RealTime + Math.Max(0f, delay), ++_order, raise));

    private static string Key(string? adUnitId) => adUnitId ?? "";

    private sealed class AdState
    {
        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public bool WantsVisible { get; set; }
    }
}
