using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>The rules of the game and what each booster does, opened from the HUD's help button.</summary>
public class HelpDialog : BaseViewController
{
    public const string EVENT_NAME = "info";
    public const string SHOW_REASON = "buster_info_screen";

    public Button? closeButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        closeButton?.OnClick.AddListener(HandleCloseButton);
    }

    public override void InitWithData(object? data) => Info("opened");

    /// <summary>Every request is reported, also one the base then ignores because the dialog is already closing.</summary>
    public override void CloseDialog(bool instant)
    {
        PopUpEvent.Send("", SHOW_REASON, "");
        Info("closed");
        base.CloseDialog(instant);
    }

    private static void Info(string action) =>
        IntegrationSubsystem.Instance.AnalyticsService.CustomEvent(EVENT_NAME, new Dictionary<string, object> { [AnalyticsEvents.ACTION] = action }, false, AnalyticType.AppMetrica);
}
