/*
 * InitWithData paints each ring image with the colour it is handed; the claim button then asks for
 * a video, reports the accept and closes the dialog.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>Shows the ring colour that the next level brings.</summary>
public class NewColorDialog : BaseViewController
{
    public const string PLACEMENT = "new_color";
    public const string SHOW_REASON = "new_color";

    public Image[] _ringImages = Array.Empty<Image>();
    public Button? claimButton;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        claimButton?.OnClick.AddListener(OnClaimButtonClicked);
    }

    public override void InitWithData(object? data)
    {
        // A null payload fails this test too and is logged as "nothing"; the ring images then keep
        // the colours they had.
        if (data is not Color color)
        {
            App.LogError("NewColorDialog is shown with a colour, not {0}.", data?.GetType().Name ?? "nothing");
            return;
        }

        foreach (var image in _ringImages)
        {
            image.Color = color;
        }
    }

    public void OnClaimButtonClicked()
    {
        // Without this check a second click during the closing would ask for another video and
        // report the accept twice.
        if (IsClosing)
        {
            return;
        }

        IntegrationSubsystem.Instance.AdsService.ShowVideo(false, PLACEMENT, null, false);
        PopUpEvent.Send("", SHOW_REASON, PopUpEvent.ACCEPT);
        CloseDialog(false);
    }
}
