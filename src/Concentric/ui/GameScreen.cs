using System.Globalization;
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The level band of the game: the way back to the menu, the level number and the level's progress bar,
/// whose x position shows the progress. The game scene carries one in its HUD, which shows the score, the
/// best score and the settings and runs the clocks; a game screen opened as a view runs its own clock and
/// asks for the banner.
/// </summary>
public class GameScreen : BaseViewController
{
    public const float PROGRESS_START = -820f;
    public const float PROGRESS_END = -320f;
    public const float PROGRESS_SECONDS = 0.66f;

    [Inject] private IPlayerDataService _playerDataService = null!;

    public SceneObject? progressBarImage;
    public GroupFader? topPanelFader;
    public Text? levelNumberText;

    private float _progressStart = PROGRESS_START;
    private float _progressEnd = PROGRESS_END;
    private Tween? _progressBarTween;

    // The band of the HUD is made once, so it cannot ask for the banner again by opening again: it does so
    // when a game comes back after its own back button put the banner away.
    private bool _bannerHiddenForMenu;

    public Button? backButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        backButton?.OnClick.AddListener(OnBackClick);
        UpdateLevelNumber();
        UpdateLevelProgress();
        Subscribe(NotificationType.GameScreenUpdateLevelNumber, (_, _) => UpdateLevelNumber());
        Subscribe(NotificationType.GameScreenUpdateLevelProgress, (_, _) => UpdateLevelProgress());
        TopPanelFade.Follow(this, topPanelFader);
        Subscribe(NotificationType.PlayNewGame, (_, _) => ShowBannerAfterMenu());
        Subscribe(NotificationType.PlayContinueGame, (_, _) => ShowBannerAfterMenu());
        Subscribe(NotificationType.RestartGame, (_, _) => ShowBannerAfterMenu());
    }

    /// <summary>Opened as a view: the screen keeps the session's clock and shows the banner.</summary>
    public override void InitWithData(object? data)
    {
        StartTask(Game.GameUI.SessionClock(_playerDataService, countsLevelTime: false));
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
        _bannerHiddenForMenu = true;
        Dispatch(NotificationType.GameScreenBackToMenu);
    }

    private void ShowBannerAfterMenu()
    {
        if (_bannerHiddenForMenu)
        {
            _bannerHiddenForMenu = false;
            IntegrationSubsystem.Instance?.AdsService.ShowBanner();
        }
    }

    protected override void onClosedInternal()
    {
        _playerDataService.MarkGameBoardDirty();
        base.onClosedInternal();
    }

    private void UpdateLevelNumber()
    {
        if (levelNumberText != null)
        {
            levelNumberText.Value = _playerDataService.LevelNumber.ToString(CultureInfo.InvariantCulture);
        }
    }

}
