/*
 * Fills the option controls when the dialog opens, then turns each user action into an analytics
 * report followed by its effect: a changed game option, the privacy page or a restart. The base
 * class reaches the handlers here through the overridden On... methods. Restart takes two steps:
 * the button opens a confirm dialog that carries a callback, and only a true answer dispatches
 * RestartGame.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// The settings as a pause in play: the switches and the privacy page, reported as "pause_button"
/// events, and a restart that asks for confirmation first.
/// </summary>
public class PauseDialog : OptionsDialog
{
    public const string EVENT = "pause_button";
    public const string ACTION = "action_name";

    public Toggle? darkThemeToggle;
    public Button? leaderboardButton;
    private Action<bool>? _confirmRestartHandler;

    protected override Toggle? DarkThemeToggle => darkThemeToggle;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        leaderboardButton?.OnClick.AddListener(OnLeaderboardButtonClick);
    }

    public override void InitWithData(object? data)
    {
        // While this is false the toggle handlers return without effect, so a toggle that fires
        // during ShowOptions is neither reported nor written back to the options.
        _isInited = false;
        ShowOptions();
        _confirmRestartHandler = ConfirmRestartHandler;
        _isInited = true;
    }

    public override void OnBackButtonClick() => CloseDialog(false);

    /// <summary>
    /// The handler travels as the view's data. It is assigned in InitWithData, so that must have
    /// run before this button is used.
    /// </summary>
    public override void OnRestartButtonClick() =>
        Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.ConfirmDialog, ViewCreationOptions.None, _confirmRestartHandler));

    /// <summary>
    /// A false answer does nothing and leaves this dialog as it was.
    /// </summary>
    public void ConfirmRestartHandler(bool result)
    {
        if (result)
        {
            Report("restart_level");
            Dispatch(NotificationType.RestartGame);
        }
    }

    public override void OnVibrationToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "vibration_on" : "vibration_off");
            _gameOptionsService.Vibration = value;
            App.Log("Vibration value = " + (value ? "True" : "False"));
        }
    }

    public void OnDarkThemeToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "dark_theme" : "light_theme");
            _gameOptionsService.DarkMode = value;
            App.Log("Dark theme value = " + (value ? "True" : "False"));
        }
    }

    /// <summary>The desktop has no leaderboard; the tap is only reported.</summary>
    public void OnLeaderboardButtonClick() => Report("leaders_board");

    public void OnPolicyButtonClick()
    {
        Report("privacy_policy");
        OpenPrivacyPolicy();
    }

    protected override void OnDarkThemeChanged(bool value) => OnDarkThemeToggleChanged(value);

    protected override void OnPolicyClick() => OnPolicyButtonClick();

    protected override void Report(string action) =>
        Analytics.CustomEvent(EVENT, new Dictionary<string, object> { [ACTION] = action }, false, AnalyticType.AppMetrica);
}
