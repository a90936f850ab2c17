using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Asks the player to confirm restarting the level.</summary>
public class ConfirmDialog : CallbackDialog
{
    public Button? yesButton;
    public Button? noButton;

    /// <summary>Its texts come from its template and its callback with each opening.</summary>
    public override bool ReusedWhenClosed => true;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        yesButton?.OnClick.AddListener(OnYesButtonClick);
        noButton?.OnClick.AddListener(OnNoButtonClick);
    }

    public void OnYesButtonClick() => Answer(true);

    public void OnNoButtonClick() => Answer(false);

    protected override void Report(bool yes)
    {
        CloseDialog(false);
        PopUpEvent.Send("", "restart_level", yes ? PopUpEvent.ACCEPT : PopUpEvent.REJECT);
    }
}
