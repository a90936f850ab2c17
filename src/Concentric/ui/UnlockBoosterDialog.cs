using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>A booster the player has just been given for the first time, with what it does; claiming it is the only way out.</summary>
public class UnlockBoosterDialog : BoosterRewardDialog
{
    public const string PLACEMENT = "unlocked_booster";
    public const string SHOW_REASON = "new_booster";

    public Image? _boosterIcon;
    public Text? _boosterHint;
    public Text? boosterName;
    public Button? claimButton;

    private GameController.Booster _unlockedBooster;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        claimButton?.OnClick.AddListener(OnClaimButtonClicked);
    }

    public override void InitWithData(object? data)
    {
        _unlockedBooster = ShowBooster(data, _boosterIcon, boosterName);
        if (_boosterHint != null && _gameSettings.GetBoosterData(_unlockedBooster)?.hint is { Length: > 0 } hint)
        {
            // Through the locale like the template's own texts, so that it follows a language change.
            LocalizedItem.Localize(_boosterHint, hint);
        }
    }

    /// <summary>A tap beside the dialog does nothing: the new booster must be seen.</summary>
    public override void OnShroudClicked()
    {
    }

    public void OnClaimButtonClicked()
    {
        if (IsClosing)
        {
            return;
        }

        IntegrationSubsystem.Instance.AdsService.ShowVideo(false, PLACEMENT, null, false);
        PopUpEvent.Send(PreferenceKeys.BoosterName[_unlockedBooster], SHOW_REASON, PopUpEvent.ACCEPT);
        CloseDialog(false);
    }
}
