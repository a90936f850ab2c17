using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The root component of every screen, dialog, loader and locker. It owns the view's kind and id, the
/// click sound of its buttons and the two close events, and it is the one place where a view appears
/// and disappears: <see cref="Appear"/> and <see cref="Disappear"/> are the show and hide steps (a named
/// clip, or an authored curve over the fader and the scale) that opening, closing and the in-place
/// display and hide all go through. Screens skip the steps and switch at once.
/// </summary>
public class BaseViewController : DIBehaviour, IDialogController
{
    public const float DEFAULT_DURATION = 0.33f;
    public const float MIN_DURATION = 0.01f;
    public const string MISSING_SHOW_CLIP = " - Does not have its show clip assigned to its Animation component in the inspector.";
    public const string MISSING_HIDE_CLIP = " - Does not have its hide clip assigned to its Animation component in the inspector.";

    [Inject] protected IDialogsService _dialogsService = null!;
    [Inject] protected ISoundService _soundService = null!;

    public ViewType ViewType;
    public GroupFader? fader;
    private bool _isCloseEnable = true;
    private TaskHandle? _closeTask;
    private BuiltState _built;
    public ClipPlayer? dialogAnimation;
    public AnimationClip? showClip;
    public AnimationClip? hideClip;
    public EasingCurve inCurve = EasingCurve.Linear();
    public float inDuration = DEFAULT_DURATION;
    public EasingCurve outCurve = EasingCurve.Linear();
    public float outDuration = DEFAULT_DURATION;
    public bool animAlpha = true;
    public bool animScale = true;

    /// <summary>The button that Enter and Space press on the desktop; none for a view without a main action.</summary>
    public Button? primaryButton;

    /// <summary>Where the keyboard focus starts when that is not the primary button (never a destructive action).</summary>
    public Component? firstFocus;

    private FocusOrder? _focus;

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    public event DialogEventHandler? onClosed;

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    public event DialogEventHandler? onClosingBegin;

    public GroupFader? Fader
    {
        get => fader;
        set => fader = value;
    }

    public virtual bool IsCloseEnable
    {
        get => _isCloseEnable;
        set => _isCloseEnable = value;
    }

    public ViewName ViewName { get; set; }

    public string ViewUID { get; set; } = "";

    public bool IsAnimating { get; set; }

    /// <summary>Where the view stands between its show and hide steps.</summary>
    public ViewVisibility Visibility { get; private set; }

    /// <summary>True once a close was accepted: the view is on its way out.</summary>
    public bool IsClosing => _closeTask != null;

    public float InDuration => inDuration > 0f ? inDuration : MIN_DURATION;

    public float OutDuration => outDuration > 0f ? outDuration : MIN_DURATION;

    private bool IsViewGone => IsDestroyed || SceneObject.IsDestroyed || SceneObject.IsPendingDestroy;

    private bool HasShowClip => dialogAnimation != null && showClip != null;

    private bool HasHideClip => dialogAnimation != null && hideClip != null;

    /// <summary>
    /// True for a view whose whole state is set when it opens: texts fixed by its template, its data
    /// given by <see cref="InitWithData"/>, nothing changed at run time that a later opening would see.
    /// The dialogs service keeps such a view when it closes and opens it again instead of building a new one.
    /// </summary>
    public virtual bool ReusedWhenClosed => false;

    protected override void OnAppInitialized()
    {
        _built = new BuiltState(SceneObject.LocalScale, fader?.Alpha ?? 1f, fader?.Interactable ?? true, fader?.BlocksInput ?? true, _isCloseEnable);
        GetDialogData();
        SetDialogData();
        SetButtonListeners();
    }

    protected override void OnDisable() => IsAnimating = false;

    public virtual void GetDialogData()
    {
    }

    /// <summary>Clip lengths become the opening and closing times; a clip the player lacks is added to it.</summary>
    public virtual void SetDialogData()
    {
        if (showClip != null)
        {
            inDuration = showClip.Length;
            EnsureClip(showClip, MISSING_SHOW_CLIP);
        }

        if (hideClip != null)
        {
            outDuration = hideClip.Length;
            EnsureClip(hideClip, MISSING_HIDE_CLIP);
        }
    }

    /// <summary>Buttons and toggles on screen now click audibly, besides doing their own work.</summary>
    public virtual void SetButtonListeners()
    {
        foreach (var button in SceneObject.GetComponentsInChildren<Button>())
        {
            button.OnClick.AddListener(PlayClickSound);
        }

        foreach (var toggle in SceneObject.GetComponentsInChildren<Toggle>())
        {
            toggle.OnValueChanged.AddListener(_ => PlayClickSound());
        }
    }

    public virtual void InitWithData(object? data)
    {
    }

    /// <summary>Run by the dialogs service: a view without a show clip starts invisible, for its curve to bring in.</summary>
    public virtual IEnumerator InitializeDialog()
    {
        if (!HasShowClip)
        {
            if (animAlpha && fader != null)
            {
                fader.Alpha = 0f;
            }

            if (animScale)
            {
                SceneObject.LocalScale = Vector2.Zero;
            }
        }

        yield return WaitForStarted();
    }

    /// <summary>Run by the dialogs service; a screen opens at once whatever is asked.</summary>
    public IEnumerator Open(bool instant)
    {
        if (ViewType == ViewType.Screen)
        {
            instant = true;
        }

        if (!instant)
        {
            yield return Appear();
        }

        SetScale(1f);
        if (fader != null)
        {
            fader.Alpha = 1f;
        }

        SetInput(true);
        IsAnimating = false;
        Visibility = ViewVisibility.Visible;
        OnVisible();
    }

    /// <summary>Starts closing unless closing is off or already under way; a second request is ignored.</summary>
    public virtual void CloseDialog(bool instant)
    {
        if (_isCloseEnable && _closeTask == null)
        {
            _closeTask = StartTask(Close(instant));
        }
    }

    /// <summary>Runs on the view itself, so that it ends when the view is destroyed.</summary>
    public IEnumerator Close(bool instant)
    {
        onClosingBegin?.Invoke(this);
        if (ViewType == ViewType.Screen)
        {
            instant = true;
        }

        if (!instant)
        {
            yield return Disappear();
        }

        if (IsViewGone)
        {
            yield break;
        }

        SetScale(0f);
        if (fader != null)
        {
            fader.Alpha = 0f;
        }

        IsAnimating = false;
        Visibility = ViewVisibility.Hidden;
        onClosedInternal();
        if (!_dialogsService.KeepClosedView(this))
        {
            Runtime.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// A kept view, about to open again, is put back as its template built it: whatever its last opening and
    /// closing changed on it, and whoever listened to it then, are gone.
    /// </summary>
    public void ResetForReopening()
    {
        StopAllTasks();
        _closeTask = null;
        onClosed = null;
        onClosingBegin = null;
        IsAnimating = false;
        Visibility = ViewVisibility.Hidden;
        _isCloseEnable = _built.CloseEnable;
        SceneObject.LocalScale = _built.Scale;
        if (fader != null)
        {
            fader.Alpha = _built.Alpha;
            fader.Interactable = _built.Interactable;
            fader.BlocksInput = _built.BlocksInput;
        }

        OnReopening();
    }

    /// <summary>A reused view forgets here what its last opening gave it.</summary>
    protected virtual void OnReopening()
    {
    }

    public void Destroy() => Runtime.DestroyImmediate(SceneObject);

    /// <summary>A tap beside the dialog closes it, when closing is allowed.</summary>
    public virtual void OnShroudClicked()
    {
        if (_isCloseEnable)
        {
            CloseDialog(false);
        }
    }

    /// <summary>The view's keyboard and pad focus.</summary>
    public FocusOrder Focus => _focus ??= new FocusOrder(this);

    /// <summary>True while the keys reach this view and the player uses keys or a pad: its focus ring shows.</summary>
    public bool IsKeyTarget =>
        Visibility == ViewVisibility.Visible && !IsClosing && _dialogsService is DialogsService { KeyView: var top } && top == this
        && Runtime.GetSystem<InputRouter>() is { LastDevice: not InputDevice.Pointer };

    /// <summary>
    /// A key or pad press for this view, the topmost one (Esc is the dialogs service's): moves the focus,
    /// adjusts or presses the focused control. True when the press was used.
    /// </summary>
    public virtual bool OnKey(KeyCode key)
    {
        var shift = Runtime.GetSystem<InputRouter>() is { } router && (router.GetKey(KeyCode.LeftShift) || router.GetKey(KeyCode.RightShift));
        return Focus.OnKey(KeyNavigation.AsKey(key), shift);
    }

    private void OnVisible()
    {
        _focus?.Reset();
        if (Runtime.GetSystem<InputRouter>() is { LastDevice: not InputDevice.Pointer })
        {
            Focus.ShowCurrent();
        }
    }

    /// <summary>Esc on a view without a shroud; nothing unless the view has a way back of its own.</summary>
    public virtual void OnBackKey()
    {
    }

    /// <summary>What the close buttons of the templates do: the dialogs service closes this view by its id.</summary>
    public void HandleCloseButton()
    {
        if (IsCloseEnable)
        {
            _dialogsService.CloseDialog(ViewUID);
        }
    }

    /// <summary>Shows the view in place, without the dialogs service.</summary>
    public virtual void StartDisplay(bool instant)
    {
        if (IsAnimating)
        {
            return;
        }

        IsAnimating = true;
        SceneObject.SetActive(true);
        SetInput(false);
        if (instant)
        {
            SetScale(1f);
            if (fader != null)
            {
                fader.Alpha = 1f;
            }

            SetInput(true);
            IsAnimating = false;
            Visibility = ViewVisibility.Visible;
            OnVisible();
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            StartTask(display_co());
        }
    }

    /// <summary>Hides the view in place: an animated hide deactivates it, an instant one destroys it.</summary>
    public virtual void StartHide(bool instant)
    {
        if (IsAnimating)
        {
            return;
        }

        IsAnimating = true;
        SetInput(true);
        if (instant)
        {
            onClosedInternal();
            Runtime.Destroy(SceneObject);
        }
        else if (SceneObject.ActiveInHierarchy)
        {
            onClosedInternal();
            StartTask(hide_co());
        }
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    public virtual IEnumerator display_co()
    {
        yield return Appear();
        SetInput(true);
        IsAnimating = false;
        Visibility = ViewVisibility.Visible;
        OnVisible();
    }

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    public virtual IEnumerator hide_co()
    {
        yield return Disappear();
        IsAnimating = false;
        Visibility = ViewVisibility.Hidden;
        SceneObject.SetActive(false);
    }

    /// <summary>Tells the dialogs service that the view is done; subclasses report first, then call this.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for it.")]
    protected virtual void onClosedInternal() => onClosed?.Invoke(this);

    public void StartBlockingOperation(string? description) =>
        Dispatch(NotificationType.UiBlockingOperationStart, description == null ? null : new UiBlockingNotificationParams { OperationDescription = description });

    public void EndBlockingOperation(string? description) =>
        Dispatch(NotificationType.UiBlockingOperationEnd, description == null ? null : new UiBlockingNotificationParams { OperationDescription = description });

    /// <summary>The show step: the show clip for its length, or the opening curve until it reaches 1.</summary>
    protected IEnumerator Appear() => Ease(ViewVisibility.Appearing, HasShowClip ? showClip : null, inCurve, inDuration, showing: true);

    /// <summary>The hide step: the hide clip for its length, or the closing curve until it reaches 1.</summary>
    protected IEnumerator Disappear() => Ease(ViewVisibility.Disappearing, HasHideClip ? hideClip : null, outCurve, outDuration, showing: false);

    private IEnumerator Ease(ViewVisibility state, AnimationClip? clip, EasingCurve curve, float duration, bool showing)
    {
        Visibility = state;
        if (clip != null)
        {
            dialogAnimation!.Play(clip.Name);
            yield return new WaitGameSeconds(clip.Length);
            yield break;
        }

        // The curve runs over normalised time and is done at its first value of 1 or more.
        for (var t = 0f; ; t += Runtime.Time.DeltaTime)
        {
            var v = curve.Evaluate(t / duration);
            if (v >= 1f)
            {
                break;
            }

            var progress = Math.Clamp(v, 0f, 1f);
            ApplyEase(showing ? progress : 1f - progress);
            yield return WaitEndOfFrame.Instance;
            if (IsViewGone)
            {
                yield break;
            }
        }

        ApplyEase(showing ? 1f : 0f);
    }

    private void ApplyEase(float shown)
    {
        if (animAlpha && fader != null)
        {
            fader.Alpha = shown;
        }

        if (animScale)
        {
            SetScale(shown);
        }
    }

    private void SetScale(float scale) => SceneObject.LocalScale = new Vector2(scale, scale);

    private void SetInput(bool on)
    {
        if (fader != null)
        {
            fader.Interactable = on;
            fader.BlocksInput = on;
        }
    }

    private void EnsureClip(AnimationClip clip, string message)
    {
        if (dialogAnimation != null && !dialogAnimation.HasClip(clip.Name))
        {
            App.LogError(ToString() + message);
            dialogAnimation.AddClip(clip);
        }
    }

    private void PlayClickSound() => _soundService.PlaySound(Sounds.Click, false, false, 1f);

    /// <summary>What the template gave the view's root, for a kept view to open as a new one would.</summary>
    private readonly record struct BuiltState(Vector2 Scale, float Alpha, bool Interactable, bool BlocksInput, bool CloseEnable);
}
