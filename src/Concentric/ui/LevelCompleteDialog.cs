/*
 * Opening fills in the booster picture, the score and the moves, and hides the skip button, which
 * a timed task brings back. Two paths then lead to the same close: the video's reward callback and
 * the skip button. The numbers are read from the player data once, in InitWithData, so that data
 * must still hold the finished level's values when the dialog opens.
 */
using System.Collections;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// A finished level with its score and moves and a video to watch; watching it or skipping it (after
/// a short delay) closes the dialog. It grants nothing itself.
/// </summary>
public class LevelCompleteDialog : BaseViewController
{
    public Image? _rewardBoosterIcon;
    public LocalizedItem? score;
    public LocalizedItem? moves;
    /// <summary>
    /// The object that is hidden and shown; clicks are heard through skipButton, a separate
    /// reference.
    /// </summary>
    public SceneObject? _skipButton;
    public float _skipButtonDelay = 2f;
    public string _scoreLightThemeColor = "332288";
    public string _scoreDarkThemeColor = "8F85E6";

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;
    [Inject] private GameSettings _gameSettings = null!;

    public Button? claimButton;
    public Button? skipButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        claimButton?.OnClick.AddListener(OnClaimButtonClick);
        skipButton?.OnClick.AddListener(OnSkipButtonClick);
    }

    public override void InitWithData(object? data)
    {
        BoosterPicture.Show(_rewardBoosterIcon, _gameSettings, BoosterPicture.From(data, nameof(LevelCompleteDialog)));
        // Hidden before the task starts, so it stays away for the whole of _skipButtonDelay, 2
        // seconds by default.
        _skipButton?.SetActive(false);
        StartTask(ShowSkipButton());
        var color = ScoreText.Color(_gameOptionsService.DarkMode, _scoreLightThemeColor, _scoreDarkThemeColor);
        ScoreText.Attach(this, score, color, _playerDataService.PlayerScore);
        ScoreText.Attach(this, moves, color, _playerDataService.PlayerMoves);
    }

    /// <summary>Answered only by its buttons: a tap beside it does nothing.</summary>
    public override void OnShroudClicked()
    {
    }

    public void OnClaimButtonClick()
    {
        if (!IsClosing)
        {
            // The click itself closes nothing: until the reward callback runs the dialog stays
            // open, with the skip button as the other way out.
            IntegrationSubsystem.Instance.AdsService.ShowVideo(true, "", OnRewardReceived, false);
        }
    }

    public void OnSkipButtonClick() => CloseDialog(false);

    private void OnRewardReceived() => CloseDialog(false);

    private IEnumerator ShowSkipButton()
    {
        yield return new WaitGameSeconds(_skipButtonDelay);
        _skipButton?.SetActive(true);
    }
}
