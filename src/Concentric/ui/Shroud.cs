using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The dimming backdrop under one dialog: it fades in and out with the dialog and turns a tap beside
/// the dialog into the dialog's <see cref="IDialogController.OnShroudClicked"/>, but only once it is
/// fully shown and until it starts to fade out.
/// </summary>
public class Shroud : DIBehaviour
{
    public const string NO_DIALOG_MESSAGE = "The Shroud item does not have a dialog controller linked";

    public Color shroudColor = Color.Black.WithAlpha(0.85f);
    private bool _isInteractable = true;
    private IDialogController? _linkedController;
    public Button? button;
    public GroupFader? shroudGroup;
    public Image? shroudImage;
    private bool _hiding;

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the event.")]
    public event ShroudClosedHandler? onClosed;

    public bool IsInteractable => _isInteractable;

    /// <summary>Set by the dialogs service, which keeps this shroud for a later dialog: hidden, it is deactivated instead of destroyed.</summary>
    public bool KeptWhenHidden { get; set; }

    public IDialogController? LinkedController => _linkedController;

    protected override void OnAppInitialized()
    {
        button?.OnClick.AddListener(Tap);
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => FollowTheme());
        shroudColor = Theme.Current.Shroud;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the operation.")]
    public Shroud initialize(IDialogController linkedController)
    {
        _linkedController = linkedController;
        // A kept shroud starts again as a new one.
        _hiding = false;
        _isInteractable = true;
        onClosed = null;
        return this;
    }

    /// <summary>What a tap on the shroud does; also what Esc does on a dialog that has one.</summary>
    public void Tap()
    {
        if (!_isInteractable)
        {
            return;
        }

        if (_linkedController == null)
        {
            App.LogError(NO_DIALOG_MESSAGE);
            return;
        }

        _linkedController.OnShroudClicked();
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the operation.")]
    public IEnumerator show(float duration)
    {
        _isInteractable = false;
        if (shroudImage != null)
        {
            shroudImage.Enabled = true;
        }

        if (shroudGroup != null)
        {
            shroudGroup.Interactable = true;
            shroudGroup.BlocksInput = true;
        }

        if (duration > 0f)
        {
            // A hide that starts meanwhile takes over the colour.
            for (var t = 0f; t < duration && !_hiding; t += Runtime.Time.DeltaTime)
            {
                SetColor(Color.Lerp(Color.Clear, shroudColor, t / duration));
                yield return null;
            }

            if (_hiding)
            {
                yield break;
            }
        }

        SetColor(shroudColor);
        _isInteractable = true;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the operation.")]
    public IEnumerator hide(float duration)
    {
        _isInteractable = false;
        _hiding = true;
        if (duration > 0f)
        {
            var start = shroudColor;
            for (var t = 0f; t < duration; t += Runtime.Time.DeltaTime)
            {
                SetColor(Color.Lerp(start, Color.Clear, t / duration));
                yield return null;
            }
        }

        onClosed?.Invoke(this);
        if (KeptWhenHidden && !IsGone(SceneObject))
        {
            _linkedController = null;
            SceneObject.SetActive(false);
        }
        else
        {
            destroy();
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the operation.")]
    public void destroy()
    {
        if (!IsGone(SceneObject))
        {
            Runtime.DestroyImmediate(SceneObject);
        }
    }

    private void SetColor(Color color)
    {
        if (shroudImage != null && !IsGone(shroudImage))
        {
            shroudImage.Color = color;
        }
    }

    /// <summary>The shroud's colour follows the theme; one that is fully shown changes at once.</summary>
    private void FollowTheme()
    {
        shroudColor = Theme.Current.Shroud;
        if (_isInteractable && !_hiding)
        {
            SetColor(shroudColor);
        }
    }
}
