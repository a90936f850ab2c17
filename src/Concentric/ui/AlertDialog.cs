using Concentric.Core;
using Concentric.Engine;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// The framework's message box: a title, a body and one OK button, a yes/no pair, or a waiting wheel.
/// The answer goes to the close callback before the alert starts closing. Every widget is optional.
/// </summary>
public class AlertDialog : BaseViewController
{
    public const string UNKNOWN_TYPE_MESSAGE = "Not implemented alert dialog type: {0}";

    private string? _body;
    private AlertCloseHandler? _closeDelegate;
    private object? _payload;
    private string? _title;
    private AlertDialogType _type;
    public TextAlignment bodyAlignmentOptions = TextAlignment.Center;
    public Text? bodyTextField;
    public Button? negativeButton;
    public SceneObject? negativeButtonContainer;
    public Text? negativeButtonText;
    public Button? positiveButton;
    public SceneObject? positiveButtonContainer;
    public Text? positiveButtonText;
    public Button? singleOkButton;
    public SceneObject? singleOkButtonContainer;
    public Text? singleOkButtonText;
    public TextAlignment titleAlignmentOptions = TextAlignment.Center;
    public Text? titleTextField;
    public SceneObject? wheel;

    public AlertDialogType Type => _type;

    public string? Title => _title;

    public string? Body => _body;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        singleOkButton?.OnClick.AddListener(OnPositiveClick);
        positiveButton?.OnClick.AddListener(OnPositiveClick);
        negativeButton?.OnClick.AddListener(OnNegativeClick);
        // One set of buttons, even for an alert that is never given a type.
        SetType(_type);
    }

    public AlertDialog SetType(AlertDialogType type)
    {
        _type = type;
        switch (type)
        {
            case AlertDialogType.Ok:
                Show(ok: true, yesNo: false, waiting: false);
                primaryButton = singleOkButton;
                break;
            case AlertDialogType.YesNo:
                Show(ok: false, yesNo: true, waiting: false);
                primaryButton = positiveButton;
                break;
            case AlertDialogType.None:
                Show(ok: false, yesNo: false, waiting: true);
                primaryButton = null;
                break;
            default:
                App.LogError(UNKNOWN_TYPE_MESSAGE, type);
                break;
        }

        return this;
    }

    public AlertDialog SetTitle(string? title)
    {
        _title = title;
        if (titleTextField != null)
        {
            titleTextField.Value = title ?? "";
        }

        return this;
    }

    public AlertDialog SetTitleAlignment(TextAlignment option)
    {
        titleAlignmentOptions = option;
        if (titleTextField != null)
        {
            titleTextField.Alignment = option;
        }

        return this;
    }

    public AlertDialog SetBody(string? body)
    {
        _body = body;
        if (bodyTextField != null)
        {
            bodyTextField.Value = body ?? "";
        }

        return this;
    }

    public AlertDialog SetBodyAlignment(TextAlignment option)
    {
        bodyAlignmentOptions = option;
        if (bodyTextField != null)
        {
            bodyTextField.Alignment = option;
        }

        return this;
    }

    public AlertDialog SetPayload(object? payload)
    {
        _payload = payload;
        return this;
    }

    public AlertDialog SetCloseDelegate(AlertCloseHandler? closeDelegate)
    {
        _closeDelegate = closeDelegate;
        return this;
    }

    /// <summary>The OK and the yes captions take the positive text, the no caption the negative one; an empty text keeps the localized default.</summary>
    public AlertDialog SetButtonsText(string? positiveText, string? negativeText)
    {
        SetCaption(singleOkButtonText, positiveText);
        SetCaption(positiveButtonText, positiveText);
        SetCaption(negativeButtonText, negativeText);
        return this;
    }

    public override void OnShroudClicked()
    {
        if (_type is AlertDialogType.Ok or AlertDialogType.YesNo)
        {
            OnNegativeClick();
        }
    }

    private void OnPositiveClick() => Answer(AlertDialogCloseResult.Positive);

    private void OnNegativeClick() => Answer(AlertDialogCloseResult.Negative);

    /// <summary>One answer per alert: a second press while it closes is not a second answer.</summary>
    private void Answer(AlertDialogCloseResult result)
    {
        if (IsClosing)
        {
            return;
        }

        _closeDelegate?.Invoke(result, _payload);
        CloseDialog(false);
    }

    private void Show(bool ok, bool yesNo, bool waiting)
    {
        positiveButtonContainer?.SetActive(yesNo);
        negativeButtonContainer?.SetActive(yesNo);
        singleOkButtonContainer?.SetActive(ok);
        wheel?.SetActive(waiting);
    }

    private static void SetCaption(Text? label, string? text)
    {
        if (label == null || string.IsNullOrEmpty(text))
        {
            return;
        }

        // The sender's own caption stays when the language changes.
        if (label.GetComponent<LocalizedItem>() is { } localized)
        {
            localized.StringId = "";
        }

        label.Value = text;
    }
}
