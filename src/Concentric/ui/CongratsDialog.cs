using System.Collections;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// The pat on the back between moves: it offers a booster for a rewarded video, and after a short
/// delay in game time a way to skip it. It closes only through its own buttons.
/// </summary>
public class CongratsDialog : BoosterRewardDialog
{
    public const string PLACEMENT = "congrats";
    public const string SHOW_REASON = "motivation_screen";

    public Text? _congratsText;
    public Image? _rewardBoosterIcon;
    public LocalizedItem? _score;
    public SceneObject? _skipButton;
    public float _skipButtonDelay = 2f;
    public string _scoreLightThemeColor = "332288";
    public string _scoreDarkThemeColor = "8F85E6";

    [Inject] private IGameOptionsService _gameOptionsService = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;

    private GameController.Booster _rewardBooster;

    public Button? claimButton;
    public Button? skipButton;

    public GameController.Booster RewardBooster => _rewardBooster;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        claimButton?.OnClick.AddListener(OnClaimButtonClick);
        skipButton?.OnClick.AddListener(OnSkipButtonClick);
    }

    public override void InitWithData(object? data)
    {
        _rewardBooster = ShowBooster(data, _rewardBoosterIcon, null);
        var texts = _gameSettings.congratsText;
        if (_congratsText != null && texts.Length > 0)
        {
            LocalizedItem.Localize(_congratsText, texts[Runtime.Random.Range(0, texts.Length)]);
        }

        _skipButton?.SetActive(false);
        StartTask(ShowSkipButton());
        var color = ScoreText.Color(_gameOptionsService.DarkMode, _scoreLightThemeColor, _scoreDarkThemeColor);
        ScoreText.Attach(this, _score, color, _playerDataService.PlayerScore);
    }

    /// <summary>The offer must be answered: a tap beside it does nothing.</summary>
    public override void OnShroudClicked()
    {
    }

    public void OnClaimButtonClick()
    {
        if (IsClosing)
        {
            return;
        }

        if (!IntegrationSubsystem.Instance.AdsService.ShowVideo(true, PLACEMENT, OnRewardReceived, false))
        {
            Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.NoInternetDialog, ViewCreationOptions.None, new Action<bool>(NoInternetConnectionHandler)));
        }
    }

    public void OnSkipButtonClick()
    {
        if (IsClosing)
        {
            return;
        }

        IntegrationSubsystem.Instance.AdsService.ShowVideo(false, PLACEMENT, null, false);
        Close(false);
    }

    private void OnRewardReceived()
    {
        _playerDataService.AddBooster(_rewardBooster, 1);
        IntegrationSubsystem.Instance.AnalyticsService.CustomEvent(GameController.BOOSTER_EVENT, new Dictionary<string, object>
        {
            ["booster_name"] = PreferenceKeys.BoosterName[_rewardBooster],
            [AnalyticsEvents.ACTION] = "get",
            ["source"] = SHOW_REASON,
        }, false, AnalyticType.AppMetrica);
        Close(true);
    }

    // Hides the base's close step of the same name on purpose: this one reports, then asks the base to close.
    private new void Close(bool rewardReceived)
    {
        if (IsClosing)
        {
            return;
        }

        PopUpEvent.Send(PreferenceKeys.BoosterName[_rewardBooster], SHOW_REASON, rewardReceived ? PopUpEvent.ACCEPT : PopUpEvent.REJECT);
        CloseDialog(false);
    }

    /// <summary>"Try again" leaves the offer open for another claim; "close" counts as a skip.</summary>
    private void NoInternetConnectionHandler(bool tryAgain)
    {
        if (!tryAgain)
        {
            OnSkipButtonClick();
        }
    }

    private IEnumerator ShowSkipButton()
    {
        yield return new WaitGameSeconds(_skipButtonDelay);
        _skipButton?.SetActive(true);
    }
}
