using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// Offers one booster of a kind the player has run out of, for a rewarded video. It closes as the
/// video starts; the booster comes when the video has been watched, whether or not the dialog is still there.
/// </summary>
public class GetBoosterDialog : BoosterRewardDialog
{
    public const string PLACEMENT = "get_booster";

    [Inject] private IPlayerDataService _playerDataService = null!;

    public Image? _boosterIcon;
    public Text? boosterName;
    public Button? receiveButton;
    public Button? closeButton;

    private GameController.Booster _boosterType;
    private Action<bool>? _noInternetDialogHandler;

    public GameController.Booster BoosterType => _boosterType;

    /// <summary>How many of the offered booster the player holds now.</summary>
    public int BoosterCount => _playerDataService.BoosterCount(_boosterType);

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        receiveButton?.OnClick.AddListener(OnReceiveClick);
        closeButton?.OnClick.AddListener(HandleCloseButton);
    }

    public override void InitWithData(object? data)
    {
        _noInternetDialogHandler = NoInternetDialogHandler;
        _boosterType = ShowBooster(data, _boosterIcon, boosterName);
    }

    public void OnReceiveClick()
    {
        if (IsClosing)
        {
            return;
        }

        var booster = _boosterType;
        // The reward comes after the dialog is gone, so it holds only the booster.
        void OnReward() => App.Instance.Dispatch(NotificationType.BoosterReceived, NotificationParams.Get(booster));

        if (IntegrationSubsystem.Instance.AdsService.ShowVideo(true, PLACEMENT, OnReward, false))
        {
            CloseDialog(false);
        }
        else
        {
            Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.NoInternetDialog, ViewCreationOptions.None, _noInternetDialogHandler));
        }
    }

    /// <summary>"Try again" keeps the offer open; "close" closes it too.</summary>
    private void NoInternetDialogHandler(bool result)
    {
        if (!result)
        {
            CloseDialog(false);
        }
    }
}
