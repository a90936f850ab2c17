using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// The lost level: the score and the best score, and a restart. It does not close itself; the game
/// flow closes it when play starts again.
/// </summary>
public class LoseDialog : BaseViewController
{
    public const string POP_UP_ID = "lose";
    public const string SHOW_REASON = "level_finished";

    public LocalizedItem? currentScore;
    public LocalizedItem? bestScore;
    public string _scoreLightThemeColor = "332288";
    public string _scoreDarkThemeColor = "8F85E6";

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public Button? restartButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        restartButton?.OnClick.AddListener(OnRestartButtonClick);
    }

    public override void InitWithData(object? data)
    {
        var color = ScoreText.Color(_gameOptionsService.DarkMode, _scoreLightThemeColor, _scoreDarkThemeColor);
        ScoreText.Attach(this, currentScore, color, _playerDataService.PlayerScore);
        ScoreText.Attach(this, bestScore, color, _playerDataService.BestScore);
        PopUpEvent.Send(POP_UP_ID, SHOW_REASON, "");
    }

    /// <summary>The only way on is the restart: a tap beside the dialog does nothing.</summary>
    public override void OnShroudClicked()
    {
    }

    public void OnRestartButtonClick()
    {
        if (!IsClosing)
        {
            Dispatch(NotificationType.RestartGame);
        }
    }
}
