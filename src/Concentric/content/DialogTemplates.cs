using System.Numerics;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The templates of the framework's and the start-up's dialogs, laid out on the dialog card.</summary>
public static class DialogTemplates
{
    public const string ALERT_DIALOG = "AlertDialog";
    public const string PRIVACY_DIALOG = "PrivacyDialog";
    public const string NO_INTERNET_DIALOG = "NoInternetDialog";
    public const string CONFIRM_DIALOG = "ConfirmDialog";
    public const float ALERT_BODY_HEIGHT = 200f;
    public const float PRIVACY_BODY_HEIGHT = 264f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(ALERT_DIALOG, BuildAlert);
        runtime.Templates.Register(PRIVACY_DIALOG, BuildPrivacy);
        runtime.Templates.Register(NO_INTERNET_DIALOG, BuildNoInternet);
        runtime.Templates.Register(CONFIRM_DIALOG, BuildConfirm);
    }

    /// <summary>The terms, two links to them (one a row, for the long names of some languages) and the one way on: accepting.</summary>
    private static SceneObject BuildPrivacy()
    {
        // Each row starts where the one before it ends: the two links touch, and a gap sets Accept
        // apart. A changed row height therefore moves everything below it.
        var policy = ViewKit.ButtonsTop(PRIVACY_BODY_HEIGHT);
        var terms = policy + Theme.MIN_HIT;
        var accept = terms + Theme.MIN_HIT + Theme.GAP;
        // The y passed below keeps the bottom edge one margin above the end of the 1920 high
        // canvas, whatever the height. For a card 1000 high the centre lies at 960 - 500 = 460
        // less the margin, and its bottom edge at 960 less the margin.
        var height = ViewKit.CardHeight(accept);
        // Low on the canvas, so that the loading logo it is asked over stays in sight above it.
        var (privacy, card, _, body) = ViewKit.DialogView<PrivacyDialog>(PRIVACY_DIALOG, height, "ids_privacy_title", "ids_privacy_body", PRIVACY_BODY_HEIGHT,
            y: 960f - Theme.MARGIN - height / 2f);
        // The box is sized for the longest language; a short text sits in its middle, not above an empty band.
        body.Alignment = TextAlignment.Center;
        privacy.privacyButton = ViewKit.TextButton(ViewKit.WideButton(card, "PolicyLink", policy, Theme.MIN_HIT), "ids_privacy_policy", ButtonStyle.Link);
        privacy.termsButton = ViewKit.TextButton(ViewKit.WideButton(card, "TermsLink", terms, Theme.MIN_HIT), "ids_terms_of_use", ButtonStyle.Link);
        privacy.acceptButton = ViewKit.TextButton(ViewKit.WideButton(card, "Accept", accept), "ids_accept", ButtonStyle.Primary);
        privacy.primaryButton = privacy.acceptButton;
        return privacy.SceneObject;
    }

    private static SceneObject BuildNoInternet()
    {
        // The tuple gives the other button first and the main one second. Both are plain buttons,
        // so swapping them would still compile and exchange the answers.
        var (dialog, close, retry) = QuestionDialog<NoInternetDialog>(NO_INTERNET_DIALOG, "ids_no_internet", "ids_no_internet_body", "ids_close", "ids_retry");
        (dialog.closeButton, dialog.retryButton) = (close, retry);
        return dialog.SceneObject;
    }

    private static SceneObject BuildConfirm()
    {
        var (dialog, no, yes) = QuestionDialog<ConfirmDialog>(CONFIRM_DIALOG, "ids_restart_level_question", "ids_restart_level_body", "ids_no", "ids_yes");
        (dialog.noButton, dialog.yesButton) = (no, yes);
        // The keys start on "No": a restart loses the level's progress.
        dialog.firstFocus = no;
        return dialog.SceneObject;
    }

    /// <summary>A title, a body and a pair of buttons: the other answer left, the main one right, for Enter.</summary>
    private static (T Dialog, Button Other, Button Main) QuestionDialog<T>(string name, string titleId, string bodyId, string otherId, string mainId)
        where T : BaseViewController, new()
    {
        // The height is needed to create the card and the card to place the buttons, so the row's
        // position is worked out before either exists.
        var row = ViewKit.ButtonsTop(ALERT_BODY_HEIGHT);
        var (dialog, card, _, _) = ViewKit.DialogView<T>(name, ViewKit.CardHeight(row), titleId, bodyId, ALERT_BODY_HEIGHT);
        var (left, right) = ViewKit.ButtonPair(card, row);
        var other = ViewKit.TextButton(left, otherId, ButtonStyle.Secondary);
        dialog.primaryButton = ViewKit.TextButton(right, mainId, ButtonStyle.Primary);
        return (dialog, other, dialog.primaryButton);
    }

    /// <summary>
    /// OK, the negative and positive pair, and the wheel occupy the same row, each under an object
    /// of its own that can be shown or hidden separately. Title and body start without a text id
    /// and are kept in fields, because their words come with each alert.
    /// </summary>
    private static SceneObject BuildAlert()
    {
        var row = ViewKit.ButtonsTop(ALERT_BODY_HEIGHT);
        var (alert, card, title, body) = ViewKit.DialogView<AlertDialog>(ALERT_DIALOG, ViewKit.CardHeight(row), "", "", ALERT_BODY_HEIGHT);
        alert.titleTextField = title;
        alert.bodyTextField = body;

        var ok = ViewKit.Fill("SingleOk", card);
        alert.singleOkButtonContainer = ok;
        alert.singleOkButton = ViewKit.TextButton(ViewKit.WideButton(ok, "OkButton", row), "ids_ok", ButtonStyle.Primary);
        // Inactive objects are included, so the label is found even while its branch is hidden.
        alert.singleOkButtonText = alert.singleOkButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        var negative = ViewKit.Fill("Negative", card);
        var positive = ViewKit.Fill("Positive", card);
        var (left, right) = ViewKit.ButtonPair(negative, row);
        // ButtonPair puts both buttons under one parent. Moving the right one gives it its own
        // container to be hidden with, and since both containers fill the card, it keeps its
        // place.
        right.SetParent(positive);
        alert.negativeButtonContainer = negative;
        alert.positiveButtonContainer = positive;
        alert.negativeButton = ViewKit.TextButton(left, "ids_no", ButtonStyle.Secondary);
        alert.positiveButton = ViewKit.TextButton(right, "ids_yes", ButtonStyle.Primary);
        alert.negativeButtonText = alert.negativeButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        alert.positiveButtonText = alert.positiveButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);

        // Anchored and pivoted at the top centre, so an offset of row puts the wheel's top level
        // with the buttons; it is one button high.
        var wheel = ViewKit.Box("Wheel", card, new Vector2(0.5f, 0f), new Vector2(Theme.BUTTON_HEIGHT, Theme.BUTTON_HEIGHT), new Vector2(0f, row), new Vector2(0.5f, 0f));
        ViewKit.Wheel(wheel);
        alert.wheel = wheel;
        // The single OK is the main button to begin with; an alert that shows the pair instead has
        // to name its own.
        alert.primaryButton = alert.singleOkButton;
        return alert.SceneObject;
    }
}
