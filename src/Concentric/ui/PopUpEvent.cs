using Concentric.Integration;

namespace Concentric.UI;

/// <summary>The "pop_up" analytics event that the small dialogs send when they are answered.</summary>
public static class PopUpEvent
{
    public const string NAME = "pop_up";
    public const string ACCEPT = "accept";
    public const string REJECT = "reject";

    public static void Send(string popUpId, string showReason, string result) =>
        IntegrationSubsystem.Instance.AnalyticsService.CustomEvent(
            NAME,
            new Dictionary<string, object> { ["pop_up_id"] = popUpId, ["show_reason"] = showReason, ["result"] = result },
            false,
            AnalyticType.AppMetrica);
}
