using System.Numerics;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The templates of the framework's and the start-up's dialogs, laid out on the dialog card.</summary>
public static class DialogTemplates
{
    public const string ALERT_DIALOG = "AlertDialog";
    public const float ALERT_BODY_HEIGHT = 200f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(ALERT_DIALOG, BuildAlert);
    }

    private static SceneObject BuildAlert()
    {
        var row = ViewKit.ButtonsTop(ALERT_BODY_HEIGHT);
        var (alert, card, title, body) = ViewKit.DialogView<AlertDialog>(ALERT_DIALOG, ViewKit.CardHeight(row), "", "", ALERT_BODY_HEIGHT);
        alert.titleTextField = title;
        alert.bodyTextField = body;

        var ok = ViewKit.Fill("SingleOk", card);
        alert.singleOkButtonContainer = ok;
        alert.singleOkButton = ViewKit.TextButton(ViewKit.WideButton(ok, "OkButton", row), "ids_ok", ButtonStyle.Primary);
        alert.singleOkButtonText = alert.singleOkButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        var negative = ViewKit.Fill("Negative", card);
        var positive = ViewKit.Fill("Positive", card);
        var (left, right) = ViewKit.ButtonPair(negative, row);
        right.SetParent(positive);
        alert.negativeButtonContainer = negative;
        alert.positiveButtonContainer = positive;
        alert.negativeButton = ViewKit.TextButton(left, "ids_no", ButtonStyle.Secondary);
        alert.positiveButton = ViewKit.TextButton(right, "ids_yes", ButtonStyle.Primary);
        alert.negativeButtonText = alert.negativeButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        alert.positiveButtonText = alert.positiveButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        var wheel = ViewKit.Box("Wheel", card, new Vector2(0.5f, 0f), new Vector2(Theme.BUTTON_HEIGHT, Theme.BUTTON_HEIGHT), new Vector2(0f, row), new Vector2(0.5f, 0f));
        ViewKit.Wheel(wheel);
        alert.wheel = wheel;
        alert.primaryButton = alert.singleOkButton;
        return alert.SceneObject;
    }
}
