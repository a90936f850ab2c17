/*
 * Shows the player's score and level number, written once when the app is initialized, and turns a
 * press of the continue button into a CongratsScreenContinue notification; what follows is up to
 * whoever listens.
 */
using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>A pat on the back between games, with the way on.</summary>
public class CongratsScreen : BaseViewController
{
    [Inject] private IPlayerDataService _playerDataService = null!;

    public Button? continueButton;
    public Text? scoreText;
    public Text? levelNumberText;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        continueButton?.OnClick.AddListener(OnContinueClick);
        if (scoreText != null)
        {
            // A snapshot: nothing here writes the text again if the score changes later.
            scoreText.Value = _playerDataService.PlayerScore.ToString(CultureInfo.InvariantCulture);
        }

        if (levelNumberText != null)
        {
            levelNumberText.Value = _playerDataService.LevelNumber.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnContinueClick() => Dispatch(NotificationType.CongratsScreenContinue);
}
