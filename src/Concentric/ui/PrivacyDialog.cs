using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Asks a newcomer to accept the privacy terms. Accepting records the consent and lets the start-up go
/// on; the policy links open the publisher's page. It offers no other way out: no shroud, no back key.
/// </summary>
public class PrivacyDialog : BaseViewController
{
    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private ApplicationSettings _applicationSettings = null!;

    public Button? acceptButton;
    public Button? privacyButton;
    public Button? termsButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        acceptButton?.OnClick.AddListener(OnAcceptClick);
        privacyButton?.OnClick.AddListener(OnPrivacyClick);
        termsButton?.OnClick.AddListener(OnTermsClick);
    }

    public void OnAcceptClick()
    {
        if (IsClosing)
        {
            return;
        }

        _playerDataService.IsGdprApplied = true;
        Dispatch(NotificationType.PrivacyDialogClosed);
        CloseDialog(false);
    }

    public void OnPrivacyClick() => Runtime.Platform.OpenAddress(_applicationSettings.privacyPolicyLink);

    public void OnTermsClick() => Runtime.Platform.OpenAddress(_applicationSettings.privacyPolicyLink);

    /// <summary>The terms must be answered: a tap beside the dialog does nothing.</summary>
    public override void OnShroudClicked()
    {
    }
}
