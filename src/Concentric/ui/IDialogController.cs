using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>What the dialogs service and the screens know of a view.</summary>
public interface IDialogController
{
    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    event DialogEventHandler? onClosed;

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    event DialogEventHandler? onClosingBegin;

    GroupFader? Fader { get; set; }

    ViewName ViewName { get; set; }

    string ViewUID { get; set; }

    float InDuration { get; }

    bool IsAnimating { get; set; }

    bool IsCloseEnable { get; set; }

    float OutDuration { get; }

    /// <summary>Destroys the view at once, with no animation and no events.</summary>
    void Destroy();

    void GetDialogData();

    /// <summary>Receives the payload of the show request.</summary>
    void InitWithData(object? data);

    void OnShroudClicked();

    void CloseDialog(bool instant);

    /// <summary>The opening task; the caller runs it.</summary>
    IEnumerator Open(bool instant);

    void SetButtonListeners();

    void SetDialogData();

    void StartDisplay(bool instant);

    void StartHide(bool instant);
}
