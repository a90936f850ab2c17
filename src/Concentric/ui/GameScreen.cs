using System.Collections;
using System.Globalization;
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The level band of the game: the way back to the menu, the level number and the level's progress bar,
/// whose x position shows the progress. The game scene carries one in its HUD, whose clocks run there; a
/// game screen opened as a view runs its own clock and asks for the banner.
/// </summary>
public class GameScreen : BaseViewController
{
    public const string SETTINGS_LOG = "Dispatching settings dialog";
    public const string SETTINGS_CALLER = "GameScreen";
    public const float PROGRESS_START = -820f;
    public const float PROGRESS_END = -320f;
    public const float PROGRESS_SECONDS = 0.66f;

    [Inject] private IPlayerDataService _playerDataService = null!;

    public SceneObject? progressBarImage;
    public GroupFader? topPanelFader;
    public Text? playerScoreText;
    public Text? levelNumberText;
    public Text? bestScoreText;

    private float _progressStart = PROGRESS_START;
    private float _progressEnd = PROGRESS_END;
    private Tween? _progressBarTween;

    public Button? backButton;
    public Button? settingsButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        backButton?.OnClick.AddListener(OnBackClick);
        settingsButton?.OnClick.AddListener(OnSettingsClick);
        UpdateLevelNumber();
        UpdatePlayerScore();
        UpdateLevelProgress();
        SetText(bestScoreText, _playerDataService.BestScore);
        Subscribe(NotificationType.GameScreenUpdateLevelNumber, (_, _) => UpdateLevelNumber());
        Subscribe(NotificationType.GameScreenUpdatePlayerScore, (_, _) => UpdatePlayerScore());
        Subscribe(NotificationType.GameScreenUpdateLevelProgress, (_, _) => UpdateLevelProgress());
        Subscribe(NotificationType.HideTopButtons, (_, _) => SetTopPanelAlpha(0f));
        Subscribe(NotificationType.ShowTopButtons, (_, _) => SetTopPanelAlpha(1f));
    }

    /// <summary>Opened as a view: the screen keeps the session's clock and shows the banner.</summary>
    public override void InitWithData(object? data)
    {
        StartTask(Clock());
        IntegrationSubsystem.Instance?.AdsService.ShowBanner();
    }

    /// <summary>Where the bar goes for the current progress: the start at none, the end at the target, beyond it above.</summary>
    public float ProgressX()
    {
        var next = _playerDataService.LevelProgressNext;
        var share = next == 0 ? 0f : (float)_playerDataService.LevelProgress / next;
        return _progressStart + share * (_progressEnd - _progressStart);
    }

    public void UpdateLevelProgress()
    {
        if (progressBarImage == null)
        {
            return;
        }

        _progressBarTween?.Kill();
        var bar = progressBarImage;
        _progressBarTween = bar.TweenAnchoredPosition(new Vector2(ProgressX(), bar.AnchoredPosition.Y), PROGRESS_SECONDS).SetEase(Ease.OutCubic);
    }

    public void OnBackClick()
    {
        IntegrationSubsystem.Instance?.AdsService.HideBanner();
        Dispatch(NotificationType.GameScreenBackToMenu);
    }

    public void OnSettingsClick()
    {
        App.Log(SETTINGS_LOG);
        Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(SETTINGS_CALLER));
    }

    protected override void onClosedInternal()
    {
        _playerDataService.SaveGameBoardData();
        base.onClosedInternal();
    }

    private void UpdateLevelNumber() => SetText(levelNumberText, _playerDataService.LevelNumber);

    private void UpdatePlayerScore() => SetText(playerScoreText, _playerDataService.PlayerScore);

    private static void SetText(Text? label, int value)
    {
        if (label != null)
        {
            label.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetTopPanelAlpha(float alpha)
    {
        if (topPanelFader != null)
        {
            topPanelFader.Alpha = alpha;
        }
    }

    private IEnumerator Clock()
    {
        while (true)
        {
            yield return new WaitGameSeconds(1f);
            _playerDataService.SessionTime += 1;
            _playerDataService.StageTime += 1;
            if (_playerDataService.SessionTime % Game.GameUI.SAVE_EVERY_SECONDS == 0)
            {
                _playerDataService.SaveGameBoardData();
            }
        }
    }
}
