/*
 * Shows the score, best score and level number once the app is initialised, and keeps a banner up
 * from InitWithData until the screen closes. OnGoClick either opens the rating dialog and runs
 * itself again on RateUsDialogClosed, or requests a video and dispatches ReplayScreenGo. Closing
 * reports how long the screen was open.
 */
using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The result of a finished game with the way on. The way on first offers the rating when it is due, and
/// goes on once that dialog has closed; otherwise an interstitial may show before the game goes on.
/// </summary>
public class ReplayScreen : BaseViewController
{
    public const string RESULT_EVENT = "result_window";
    public const string RESULT_PLACEMENT = "result_screen";
    public const string RATE_US_ORIGIN = "level_end";

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private GameSettings _gameSettings = null!;

    private float _time;
    private string _result = "close";

    public Button? goButton;
    public Text? scoreText;
    public Text? bestScoreText;
    public Text? levelNumberText;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        goButton?.OnClick.AddListener(OnGoClick);
        SetText(scoreText, _playerDataService.PlayerScore);
        SetText(bestScoreText, _playerDataService.BestScore);
        if (levelNumberText != null)
        {
            // Level 12 of 300 shows as "12 / 300"; the total is the length of the levels array in
            // the settings.
            levelNumberText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _playerDataService.LevelNumber, _gameSettings.levels.Length);
        }
    }

    public override void InitWithData(object? data)
    {
        // Start of the duration that onClosedInternal reports, so InitWithData has to run before
        // the screen closes.
        _time = Runtime.Time.RealTime;
        IntegrationSubsystem.Instance?.AdsService.ShowBanner();
    }

    public void OnGoClick()
    {
        if (_playerDataService.CanShowRateUs())
        {
            // Subscribed before the dialog is requested, so its closing cannot be missed. The
            // repeated call checks CanShowRateUs again and moves on once that is false.
            Subscribe(NotificationType.RateUsDialogClosed, (_, _) => OnGoClick());
            Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.RateUsDialog, ViewCreationOptions.None, RATE_US_ORIGIN));
            return;
        }

        IntegrationSubsystem.Instance?.AdsService.ShowVideo(false, RESULT_PLACEMENT, null, false);
        Dispatch(NotificationType.ReplayScreenGo);
    }

    protected override void onClosedInternal()
    {
        // The cast drops the fraction: 12.9 seconds are reported as 12.
        IntegrationSubsystem.Instance?.AnalyticsService.CustomEvent(RESULT_EVENT, new Dictionary<string, object>
        {
            ["result"] = _result,
            ["time"] = (int)(Runtime.Time.RealTime - _time),
        }, true, AnalyticType.AppMetrica);
        IntegrationSubsystem.Instance?.AdsService.HideBanner();
        base.onClosedInternal();
    }

    private static void SetText(Text? label, int value)
    {
        if (label != null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
