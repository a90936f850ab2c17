using System.ComponentModel;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.Services;

/// <summary>
/// The game's own actions in the developer's console: hide and show the views, age the player's first
/// launch and rate-us stamp, count a session, ask for the rate-us dialog again, wipe the saved data and
/// report the ad network's state.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const int SECONDS_PER_DAY = 86400;

    private IPlayerDataService? _playerDataService;
    private PropertyChangedEventHandler? _standardPropertyChanged;

    private DebugOptions()
    {
    }

    public static DebugOptions Current { get; } = new();

    /// <summary>Raised with the sender and the name of the value that changed.</summary>
    public event DebugPropertyChangedHandler? PropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => _standardPropertyChanged += value;
        remove => _standardPropertyChanged -= value;
    }

    [DebugOption("Login", 3, Label = "Sessions")]
    public int SessionsCount
    {
        get => PlayerData?.SessionsCount ?? 0;
        set
        {
            if (PlayerData is { } data)
            {
                data.SessionsCount = Math.Max(0, value);
                OnPropertyChanged(nameof(SessionsCount));
            }
        }
    }

    private IPlayerDataService? PlayerData => _playerDataService ??= Find<IPlayerDataService>();

    /// <summary>Registers with the console, which shows these actions from now on.</summary>
    public void Attach(DebugConsole console)
    {
        console.PanelVisibilityChanged += OnPanelVisibilityChanged;
        _playerDataService = Find<IPlayerDataService>();
        console.AddOptionContainer(this);
    }

    [DebugOption("UI", 1, Label = "Hide all UI")]
    public void HideAllUI() => App.Instance.GameRoot?.SetActive(false);

    [DebugOption("UI", 2, Label = "Show all UI")]
    public void ShowAllUI() => App.Instance.GameRoot?.SetActive(true);

    [DebugOption("Login", 1, Label = "Add login day")]
    public void AddLoginDay() => Change(data => data.FirstLaunchTimeStamp = Math.Max(0, data.FirstLaunchTimeStamp - SECONDS_PER_DAY), "FirstLaunchTimeStamp");

    [DebugOption("Login", 2, Label = "Add session")]
    public void AddLoginSession() => Change(data => data.SessionsCount = Saturating.Add(data.SessionsCount, 1), nameof(SessionsCount));

    [DebugOption("Rate Us", 1, Label = "Add rate-us day")]
    public void AddRateUsDay() => Change(data => data.ShowRateUsTimeStamp = Math.Max(0, data.ShowRateUsTimeStamp - SECONDS_PER_DAY), "ShowRateUsTimeStamp");

    [DebugOption("Rate Us", 2, Label = "Rate-us due")]
    public void ResetRateUsShow() => Change(data => data.IsNeedToShowRateUsDialog = true, "IsNeedToShowRateUsDialog");

    [DebugOption("Data", 1, Label = "Reset saved data")]
    public void ResetAllSavedData()
    {
        Find<IPreferenceService>()?.DeleteAll();
        Log.Warning("[DEBUG] Every key of the preference store was deleted");
    }

    /// <summary>The house-ad network has no screen of its own: its state goes to the console's log.</summary>
    [DebugOption("Ads", 1, Label = "Ads debugger")]
    public void ShowMediationDebugger()
    {
        if (IntegrationSubsystem.Instance?.AdsService is not AdsService { Network: HouseAdNetwork network } ads)
        {
            Log.Info("[ADS] -> Mediation debugger: no ad network");
            return;
        }

        Log.Info($"[ADS] -> Mediation debugger: initialized {network.IsInitialized}, consent {network.HasUserConsent}, SDK key {network.HasSdkKey}, " +
            $"muted {network.IsMuted}, interstitial ready {ads.IsInterstitialVideoReady()}, rewarded ready {ads.IsRewardVideoReady()}, " +
            $"banner shown {network.IsBannerVisible}, load requests {network.LoadRequests.Count}");
    }

    private static T? Find<T>() where T : class => App.Instance == null ? null : App.Instance.SceneObject.GetComponent<T>();

    private void OnPanelVisibilityChanged(bool visible)
    {
        if (visible)
        {
            _playerDataService = Find<IPlayerDataService>();
        }
    }

    private void Change(Action<IPlayerDataService> change, string propertyName)
    {
        if (PlayerData is { } data)
        {
            change(data);
            OnPropertyChanged(propertyName);
        }
    }

    private void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        _standardPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }
}
