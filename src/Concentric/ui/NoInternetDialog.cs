using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Tells the player that a video cannot be shown without a connection, and offers to try again.</summary>
public class NoInternetDialog : CallbackDialog
{
    public Button? retryButton;
    public Button? closeButton;

    /// <summary>Its texts come from its template and its callback with each opening.</summary>
    public override bool ReusedWhenClosed => true;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        retryButton?.OnClick.AddListener(OnRetryButtonClick);
        closeButton?.OnClick.AddListener(OnCloseButtonClick);
    }

    public void OnRetryButtonClick() => Answer(true);

    public void OnCloseButtonClick() => Answer(false);

    protected override void Report(bool yes)
    {
        PopUpEvent.Send("", "no_connection", yes ? PopUpEvent.ACCEPT : PopUpEvent.REJECT);
        CloseDialog(false);
    }
}
