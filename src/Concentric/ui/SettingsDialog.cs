using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The settings: the switches, restart, rating the game and the privacy pages, each reported as a
/// "settings" event. Opened from the level list, its list reaches down to the dialog's bottom edge.
/// </summary>
public class SettingsDialog : OptionsDialog
{
    public const string EVENT = "settings";
    public const string ACTION = "action";
    public const string MAIN_MENU = "MainMenu";
    public const string RATE_US_REASON = "settings";

    /// <summary>The rectangle of the scrollable list of controls.</summary>
    public SceneObject? listRect;
    public Toggle? darkModeToggle;
    public Button? rateUsButton;
    public Button? connectToGpButton;
    public Button? termsButton;

    protected override Toggle? DarkThemeToggle => darkModeToggle;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        rateUsButton?.OnClick.AddListener(OnRateUsButtonClick);
        connectToGpButton?.OnClick.AddListener(OnConnectToGpButtonClick);
        termsButton?.OnClick.AddListener(OnTermsButtonClick);
    }

    public override void InitWithData(object? data)
    {
        _isInited = false;
        if (data is MAIN_MENU && listRect != null)
        {
            // Its lower anchor on the card's bottom edge (the canvas's y grows downward).
            listRect.AnchorMax = listRect.AnchorMax with { Y = 1f };
        }

        ShowOptions();
        Subscribe(NotificationType.RateUsDialogClosed, (_, _) => RefreshRateButton());
        RefreshRateButton();
        _isInited = true;
    }

    public override void OnBackButtonClick()
    {
        // A second tap while the dialog fades out closes nothing more.
        if (IsClosing)
        {
            return;
        }

        Report("close");
        CloseDialog(false);
    }

    public override void OnRestartButtonClick() => Dispatch(NotificationType.RestartGame);

    public override void OnVibrationToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "vibration_on" : "vibration_off");
            _gameOptionsService.Vibration = value;
        }
    }

    public void OnDarkModeToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "dark_mode_on" : "dark_mode_off");
            _gameOptionsService.DarkMode = value;
        }
    }

    public void OnRateUsButtonClick()
    {
        Report("rate_us");
        Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.RateUsDialog, ViewCreationOptions.None, RATE_US_REASON));
    }

    /// <summary>The desktop has no games service; the tap is only reported.</summary>
    public void OnConnectToGpButtonClick() => Report("connect_to_gp");

    public void OnPolycyButtonClick()
    {
        Report("policy");
        OpenPrivacyPolicy();
    }

    public void OnTermsButtonClick()
    {
        Report("terms");
        OpenPrivacyPolicy();
    }

    protected override void OnDarkThemeChanged(bool value) => OnDarkModeToggleChanged(value);

    protected override void OnPolicyClick() => OnPolycyButtonClick();

    private void RefreshRateButton() => rateUsButton?.SceneObject.SetActive(!_playerDataService.IsGameRated);

    protected override void Report(string action) =>
        Analytics.CustomEvent(EVENT, new Dictionary<string, object> { [ACTION] = action }, false, AnalyticType.AppMetrica);
}
