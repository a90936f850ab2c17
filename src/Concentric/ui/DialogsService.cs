using System.Globalization;
using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.UI;

/// <summary>
/// Creates the views from their templates, places each in the layer of its kind with a shroud under
/// every dialog, keeps them in a stack in creation order, closes them by id or by name, counts the
/// blocking operations behind the UI locker, and answers the desktop keys for the view on top. A closed
/// view that can be reused (<see cref="BaseViewController.ReusedWhenClosed"/>) and every hidden shroud are
/// kept, inactive, and opened again in place of a new one: building a view from its template is the
/// costliest thing a dialog does.
/// </summary>
[InjectionAlias(typeof(IDialogsService))]
public class DialogsService : Service, IDialogsService, IKeyHandler
{
    public const string DEFAULT_LOCKER_ROOT_NAME = "Default Locker Root";
    public const string UNKNOWN_OPERATION = "UNKNOWN";
    public const string CLOSED_VIEWS_NAME = "Closed Views";

    // Enough for a dialog over another of its kind (and two shrouds); more closed at once are destroyed.
    private const int KEPT_PER_NAME = 2;

    /// <summary>
    /// A type handled in OnNotification must be listed here too, as this is what
    /// ObservedNotifications exposes.
    /// </summary>
    private static readonly NotificationType[] _observed =
    {
        NotificationType.ShowView, NotificationType.CloseView, NotificationType.ShowAlert,
        NotificationType.UiBlockingOperationStart, NotificationType.UiBlockingOperationEnd,
    };

    /// <summary>
    /// Keyed by the text of _viewIdsCounter, so two open views of the same name stay distinct.
    /// </summary>
    private readonly Dictionary<string, IDialogController> _dialogsById = new();
    private readonly List<IDialogController> _dialogStack = new();
    /// <summary>
    /// A view without an entry was opened with NoShroud, is not of type Dialog, or found no usable
    /// shroud template. OnKeyPressed relies on this to choose how Escape is answered.
    /// </summary>
    private readonly Dictionary<IDialogController, Shroud> _shroudsByDialog = new();
    private uint _blockingOperationsCount;
    private SceneObject? _screensRoot;
    private SceneObject? _widgetsRoot;
    private SceneObject? _dialogsRoot;
    private SceneObject? _loaderRoot;
    private SceneObject? _lockerRoot;
    private IDialogController? _lastDialog;
    private UILocker? _uiLocker;
    [Inject] private UiSystemSettings _uiSystemSettings = null!;
    /// <summary>
    /// Never reset here, so a reused view gets a fresh id on each opening.
    /// </summary>
    private int _viewIdsCounter;
    private bool _isDisplayingDialog;
    private InputRouter? _router;
    /// <summary>
    /// The most recently closed view is last in each list and is the first to be taken again.
    /// </summary>
    private readonly Dictionary<ViewName, List<BaseViewController>> _closedViews = new();
    private readonly List<Shroud> _closedShrouds = new();
    private SceneObject? _closedRoot;
    private ShroudClosedHandler? _keepShroud;
    // Made once, so that subscribing and unsubscribing per dialog makes no garbage.
    private DialogEventHandler? _onDialogClosed;
    private DialogEventHandler? _onDialogClosingBegin;

    public Vector2 DialogsRootSize { get; set; }

    public override IReadOnlyList<NotificationType> ObservedNotifications => _observed;

    // The payloads of the state change are made once: it changes with every dialog.
    private readonly NotificationParams _dialogShown = NotificationParams.Get(true);
    private readonly NotificationParams _noDialogShown = NotificationParams.Get(false);

    /// <summary>
    /// True while the stack holds any view, screens and widgets included. The notification is
    /// dispatched only on a change and before the field is written, so a listener should take the
    /// new state from the payload, not from this property.
    /// </summary>
    public bool IsDisplayingDialog
    {
        get => _isDisplayingDialog;
        set
        {
            if (value != _isDisplayingDialog)
            {
                Dispatch(NotificationType.DisplayingDialogStateChanged, value ? _dialogShown : _noDialogShown);
            }

            _isDisplayingDialog = value;
        }
    }

    /// <summary>The views from the oldest to the newest, closing ones included until their close completes.</summary>
    public IReadOnlyList<IDialogController> DialogStack => _dialogStack;

    public uint BlockingOperationsCount => _blockingOperationsCount;

    public UILocker? UiLocker => _uiLocker;

    public Shroud? GetShroud(IDialogController view) => _shroudsByDialog.GetValueOrDefault(view);

    public override void Run()
    {
        base.Run();
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.AddKeyHandler(this, UiLayers.KEYS_VIEWS);
        }
    }

    protected override void OnDestroy()
    {
        if (_router != null)
        {
            _router.RemoveKeyHandler(this);
        }
    }

    public override void OnNotification(NotificationType notificationType, NotificationParams? notificationParams)
    {
        switch (notificationType)
        {
            case NotificationType.ShowView:
                ShowView(Payload<ShowViewNotificationParams>(notificationType, notificationParams));
                break;
            // Payload has already logged a missing or wrong payload when it returns null, so a
            // failed match needs no branch of its own.
            case NotificationType.CloseView when Payload<CloseViewNotificationParams>(notificationType, notificationParams) is { } close:
                CloseDialogByName(close.ViewName, close.Instant);
                break;
            case NotificationType.ShowAlert:
                ShowAlert(Payload<ShowAlertNotificationParams>(notificationType, notificationParams));
                break;
            // Unlike the requests above, the blocking notifications may come without a payload, as
            // GameLoader sends them; the log then shows UNKNOWN.
            case NotificationType.UiBlockingOperationStart:
                AddBlockingOperation(Description(notificationParams));
                break;
            case NotificationType.UiBlockingOperationEnd:
                RemoveBlockingOperation(Description(notificationParams));
                break;
        }
    }

    public SceneObject AddViewFromTemplate(Template template) => template.Instantiate(_dialogsRoot);

    /// <summary>
    /// Throws InvalidOperationException when the name has no template or the instance has no
    /// BaseViewController; TryCreate turns that into a log entry. The view comes back with its
    /// opening already started but without its data, which ShowView and ShowAlert supply
    /// afterwards.
    /// </summary>
    public IDialogController CreateDialog(ViewName viewName, ViewCreationOptions options)
    {
        var template = _uiSystemSettings.GetDialogTemplateForName(viewName)
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The view {0} does not have prefab linked", viewName));
        var id = _viewIdsCounter.ToString(CultureInfo.InvariantCulture);
        _viewIdsCounter++;

        var view = TakeClosedView(viewName);
        var instance = view?.SceneObject ?? template.Instantiate();
        // The first view created takes id 0, so an alert would be named "AlertDialog_id:0" and its
        // shroud "Shroud_AlertDialog_id:0".
        instance.Name = $"{viewName}_id:{id}";
        view ??= instance.GetComponent<BaseViewController>()
            ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "The dialog {0} does not have BaseDialogController attached", viewName));
        view.ViewUID = id;
        view.ViewName = viewName;
        _lastDialog = view;
        StartTask(view.InitializeDialog());

        // Only the Dialog type gets a shroud, whatever the options say. This has to come before
        // the SetParent below, because the shroud joins the same layer and must be there first.
        if ((options & ViewCreationOptions.NoShroud) == 0 && view.ViewType == ViewType.Dialog)
        {
            AddShroud(view, instance.Name);
        }

        _dialogsById[id] = view;
        var layer = LayerOf(view.ViewType);
        // Joining a layer puts the view last in it, above its shroud and every earlier view.
        instance.SetParent(layer);

        // Subscribed before Open starts, so that an early close is not missed. OnDialogClosed
        // removes both handlers; on a reused view, leftovers would run twice at the next close.
        view.onClosingBegin += _onDialogClosingBegin ??= OnDialogClosingBegin;
        view.onClosed += _onDialogClosed ??= OnDialogClosed;
        StartTask(view.Open((options & ViewCreationOptions.DisplayWithoutAnimation) != 0));
        _dialogStack.Add(view);
        IsDisplayingDialog = true;
        return view;
    }

    /// <summary>
    /// An unknown id throws, while CloseDialogByName merely logs an unknown name and returns.
    /// </summary>
    public void CloseDialog(string id)
    {
        Log("Closing dialog: {0}", id);
        if (!_dialogsById.TryGetValue(id, out var view))
        {
            throw new InvalidOperationException("Can't find dialog " + id + " to close");
        }

        // This only asks the view to close; the maps and the stack are updated when it raises
        // onClosed.
        view.CloseDialog(false);
    }

    public void CloseDialogByName(ViewName viewName, bool instant)
    {
        Log("Closing dialog: {0}", viewName);
        var view = GetOpenedDialogByName(viewName);
        if (view == null)
        {
            App.Log("Can't find dialog {0} to close", viewName);
            return;
        }

        view.CloseDialog(instant);
    }

    /// <summary>
    /// True means the view now waits under the closed holder for its next opening. False leaves it
    /// where it was, so its disposal stays with the caller.
    /// </summary>
    public bool KeepClosedView(BaseViewController view)
    {
        // ClosedRoot is tested last because it may create the holder, which a view refused for
        // another reason does not need.
        if (!view.ReusedWhenClosed || Component.IsGone(view) || Component.IsGone(view.SceneObject) || view.SceneObject.IsPendingDestroy
            || ClosedRoot() is not { } root)
        {
            return false;
        }

        if (!_closedViews.TryGetValue(view.ViewName, out var kept))
        {
            kept = new List<BaseViewController>(KEPT_PER_NAME);
            _closedViews.Add(view.ViewName, kept);
        }

        // Kept views can be destroyed while they wait. Dropping them before the count matters: two
        // dead entries would otherwise fill the limit of 2 and turn a live view away.
        kept.RemoveAll(static closed => Component.IsGone(closed) || Component.IsGone(closed.SceneObject));
        if (kept.Count >= KEPT_PER_NAME)
        {
            return false;
        }

        view.SceneObject.SetParent(root);
        kept.Add(view);
        return true;
    }

    public IDialogController? GetLastDialog() => _lastDialog;

    /// <summary>
    /// Searches from the newest view down, so of two with the same name the later one is returned.
    /// A view can be found until its onClosed event takes it off the stack.
    /// </summary>
    public IDialogController? GetOpenedDialogByName(ViewName viewName)
    {
        for (var i = _dialogStack.Count - 1; i >= 0; i--)
        {
            if (_dialogStack[i].ViewName == viewName)
            {
                return _dialogStack[i];
            }
        }

        return null;
    }

    public SceneObject? GetScreensRootTransform() => _screensRoot;

    public SceneObject? GetWidgetsRootTransform() => _widgetsRoot;

    public SceneObject? GetDialogsRootTransform() => _dialogsRoot;

    public SceneObject? GetLoaderRootTransform() => _loaderRoot;

    public SceneObject? GetLockerRootTransform() => _lockerRoot;

    public IDialogsService SetScreensRootTransform(SceneObject root) => SetRoot(ref _screensRoot, root);

    public IDialogsService SetWidgetsRootTransform(SceneObject root) => SetRoot(ref _widgetsRoot, root);

    public IDialogsService SetDialogsRootTransform(SceneObject root) => SetRoot(ref _dialogsRoot, root);

    public IDialogsService SetLoaderRootTransform(SceneObject root) => SetRoot(ref _loaderRoot, root);

    public IDialogsService SetLockerRootTransform(SceneObject root) => SetRoot(ref _lockerRoot, root);

    /// <summary>A request the service cannot act on is logged; the sender goes on with its work.</summary>
    private T? Payload<T>(NotificationType type, NotificationParams? notificationParams) where T : NotificationParams
    {
        // Null fails this test too, so a missing payload and one of the wrong type end in the same
        // log entry.
        if (notificationParams is T payload)
        {
            return payload;
        }

        LogError("{0} needs a {1} payload, not {2}.", type, typeof(T).Name, notificationParams?.GetType().Name ?? "none");
        return null;
    }

    private void ShowView(ShowViewNotificationParams? show)
    {
        if (show != null && TryCreate(show.ViewName, show.Options) is { } view)
        {
            // The data arrives after CreateDialog has started the view's initialization and
            // opening, so a view cannot count on having it in those steps.
            view.InitWithData(show.Data);
        }
    }

    private void ShowAlert(ShowAlertNotificationParams? alert)
    {
        if (alert == null)
        {
            return;
        }

        Log("Show alert: {0}", alert);
        var view = TryCreate(ViewName.AlertDialog, ViewCreationOptions.None);
        if (view == null)
        {
            return;
        }

        if (view is not AlertDialog dialog)
        {
            LogError("Could not create Alert dialog");
            return;
        }

        dialog.SetType(alert.AlertType)
            .SetTitle(alert.Title)
            .SetTitleAlignment(alert.TitleAlignment)
            .SetBody(alert.Body)
            .SetBodyAlignment(alert.BodyAlignment)
            .SetPayload(alert.Payload)
            .SetCloseDelegate(alert.CloseDelegate)
            .SetButtonsText(alert.PositiveButtonText, alert.NegativeButtonText);
    }

    /// <summary>A view name without a template, or a template without a controller, is logged as such.</summary>
    private IDialogController? TryCreate(ViewName viewName, ViewCreationOptions options)
    {
        try
        {
            // Both throws in CreateDialog use the exception type caught here; any other type
            // passes on to the sender of the request.
            return CreateDialog(viewName, options);
        }
        catch (InvalidOperationException exception)
        {
            LogError(exception.Message);
            return null;
        }
    }

    /// <summary>A kept view of this name, out of the closed views and active, put back as new; none when none is kept.</summary>
    private BaseViewController? TakeClosedView(ViewName viewName)
    {
        if (!_closedViews.TryGetValue(viewName, out var kept))
        {
            return null;
        }

        while (kept.Count > 0)
        {
            var view = kept[^1];
            // Removed before it is checked, so a destroyed view leaves the list as well and the
            // loop is sure to end.
            kept.RemoveAt(kept.Count - 1);
            if (Component.IsGone(view) || Component.IsGone(view.SceneObject))
            {
                continue;
            }

            // Where a new view starts: on no layer yet, active.
            view.SceneObject.SetParent(null);
            view.ResetForReopening();
            return view;
        }

        return null;
    }

    /// <summary>
    /// The inactive holder of the kept views and shrouds: beside the dialogs layer, not in it, so that the
    /// layer holds only what is open; it goes with the scene like the layer.
    /// </summary>
    private SceneObject? ClosedRoot()
    {
        // Without a live dialogs layer nothing can be kept: KeepClosedView then returns false and
        // KeepShroud gives the shroud up.
        if (_dialogsRoot == null || _dialogsRoot.IsDestroyed)
        {
            return null;
        }

        // A dialogs layer that has no parent holds the closed views itself.
        var parent = _dialogsRoot.Parent ?? _dialogsRoot;
        if (_closedRoot == null || _closedRoot.IsDestroyed)
        {
            _closedRoot = new SceneObject(CLOSED_VIEWS_NAME, parent);
            _closedRoot.SetActive(false);
        }
        else if (_closedRoot.Parent != parent)
        {
            // The dialogs layer was replaced or moved since the last call; the holder follows it,
            // with the kept objects inside.
            _closedRoot.SetParent(parent);
        }

        return _closedRoot;
    }

    /// <summary>
    /// Kept shrouds are not sorted by view name: any of them can serve any dialog, since AddShroud
    /// initializes it again for its new view.
    /// </summary>
    private Shroud? TakeClosedShroud()
    {
        while (_closedShrouds.Count > 0)
        {
            var shroud = _closedShrouds[^1];
            _closedShrouds.RemoveAt(_closedShrouds.Count - 1);
            if (!Component.IsGone(shroud) && !Component.IsGone(shroud.SceneObject))
            {
                shroud.SceneObject.SetParent(_dialogsRoot);
                shroud.SceneObject.SetActive(true);
                return shroud;
            }
        }

        return null;
    }

    private void KeepShroud(Shroud shroud)
    {
        // The limit is shared by the shrouds of all dialogs, whereas kept views are counted per
        // name.
        if (_closedShrouds.Count < KEPT_PER_NAME && ClosedRoot() is { } root && !Component.IsGone(shroud.SceneObject))
        {
            shroud.SceneObject.SetParent(root);
            _closedShrouds.Add(shroud);
        }
        else
        {
            // AddShroud set this flag to true in advance; it is withdrawn because the shroud has
            // not been stored for reuse.
            shroud.KeptWhenHidden = false;
        }
    }

    private void AddShroud(BaseViewController view, string viewObjectName)
    {
        var shroud = TakeClosedShroud();
        var instance = shroud?.SceneObject;
        if (shroud == null)
        {
            instance = _uiSystemSettings.GetShroudTemplate()?.Instantiate(_dialogsRoot);
            shroud = instance?.GetComponent<Shroud>();
        }

        if (shroud == null)
        {
            // The dialog opens all the same. With no entry in _shroudsByDialog, Escape goes to its
            // OnBackKey instead of to a shroud.
            LogError("No shroud template with a Shroud is set; {0} opens without one.", viewObjectName);
            return;
        }

        // The instance is not null here: it comes with the kept shroud, or it is the object on
        // which the Shroud was just found.
        instance!.Name = "Shroud_" + viewObjectName;
        shroud.initialize(view);
        shroud.KeptWhenHidden = true;
        shroud.onClosed += _keepShroud ??= KeepShroud;
        // The view's InDuration paces the shroud, as its OutDuration does in OnDialogClosingBegin,
        // so a change to either affects both.
        StartTask(shroud.show(view.InDuration));
        _shroudsByDialog[view] = shroud;
    }

    /// <summary>
    /// Null stands both for a type not listed and for a layer not set yet.
    /// </summary>
    private SceneObject? LayerOf(ViewType type) => type switch
    {
        ViewType.Screen => _screensRoot,
        ViewType.Widget => _widgetsRoot,
        ViewType.Dialog => _dialogsRoot,
        ViewType.Loader => _loaderRoot,
        ViewType.Locker => _lockerRoot,
        _ => null,
    };

    private void OnDialogClosingBegin(IDialogController view)
    {
        Log("Dialog {0} started to close", view.ViewUID);
        // The entry stays in the map while the shroud hides; OnDialogClosed removes it.
        if (_shroudsByDialog.TryGetValue(view, out var shroud))
        {
            StartTask(shroud.hide(view.OutDuration));
        }
    }

    private void OnDialogClosed(IDialogController view)
    {
        Log("Dialog closed: {0}. Id = {1}", view.ViewName, view.ViewUID);
        view.onClosed -= _onDialogClosed;
        view.onClosingBegin -= _onDialogClosingBegin;
        // Relies on ViewUID still being the id of this opening. CreateDialog overwrites it on
        // reuse, so this cleanup has to run before the view is taken again.
        _dialogsById.Remove(view.ViewUID);
        _shroudsByDialog.Remove(view);
        _dialogStack.Remove(view);
        if (_dialogStack.Count > 0)
        {
            // With views 3, 4 and 5 open, closing 4 leaves 5 as the last dialog, while closing 5
            // moves it back to 4.
            _lastDialog = _dialogStack[^1];
        }
        else
        {
            IsDisplayingDialog = false;
        }
    }

    /// <summary>
    /// The ref parameter lets one method serve all the layers, and returning the service allows the
    /// chained calls in GameLoader. Views already open move to the new root with their layer.
    /// </summary>
    private IDialogsService SetRoot(ref SceneObject? field, SceneObject root)
    {
        var old = field;
        field = root;
        if (old != null && old != root && !old.IsDestroyed)
        {
            // Iterates over a copy, because SetParent takes each child out of old.Children during
            // the loop.
            foreach (var child in old.Children.ToList())
            {
                child.SetParent(root);
            }

            // The stand-in layer made for an early locker has done its work.
            if (old.Name == DEFAULT_LOCKER_ROOT_NAME && old.Parent == null)
            {
                Runtime.Destroy(old);
            }
        }

        return this;
    }

    private static string? Description(NotificationParams? notificationParams) =>
        (notificationParams as UiBlockingNotificationParams)?.OperationDescription;

    private void AddBlockingOperation(string? description)
    {
        // Operations may overlap: two starts bring the count to 2, the first end lowers it to 1
        // and leaves the locker up, and the second end removes it.
        _blockingOperationsCount++;
        Log("Added operation. Description: {0}. Blocking operations count: {1}", description ?? UNKNOWN_OPERATION, _blockingOperationsCount);
        // A locker that has been destroyed meanwhile does not count, so a new one is made even if
        // the count was already above zero.
        if (_uiLocker != null && !Component.IsGone(_uiLocker))
        {
            return;
        }

        // Without layers yet (the first block comes before the loader builds them) the locker waits in a
        // layer of its own that survives scene loads; the loader's locker layer takes it over.
        if (_lockerRoot == null)
        {
            _lockerRoot = new SceneObject(DEFAULT_LOCKER_ROOT_NAME).Stretch();
            _lockerRoot.DontDestroyOnLoad();
        }

        var instance = _uiSystemSettings.GetUiLockerTemplate()?.Instantiate(_lockerRoot);
        _uiLocker = instance?.GetComponent<UILocker>();
        if (_uiLocker == null)
        {
            // The operation stays counted, so OnKeyPressed still ignores the desktop keys until it
            // ends.
            LogError("No UI locker template with a UILocker is set; input is not blocked.");
        }
    }

    private void RemoveBlockingOperation(string? description)
    {
        // An end without a start is ignored. The counter is unsigned: going below 0 would wrap
        // round to 4294967295 and leave the keys blocked.
        if (_blockingOperationsCount > 0)
        {
            _blockingOperationsCount--;
        }

        Log("Removed operation. Description: {0}. Blocking operations count: {1}", description ?? UNKNOWN_OPERATION, _blockingOperationsCount);
        if (_blockingOperationsCount == 0 && _uiLocker != null)
        {
            _uiLocker.destroy();
            _uiLocker = null;
        }
    }

    // ---- desktop keys: the top view takes every key and pad press; Esc is its way back ----

    /// <summary>The view the keys reach now: the newest screen or dialog that is not on its way out.</summary>
    public BaseViewController? KeyView => TopView();

    /// <summary>
    /// While anything blocks the UI, or a screen, dialog or loader is on top, no press reaches the game below.
    /// The top view moves its focus and presses its controls; Esc (and the pad's B) taps a dialog's shroud,
    /// so it does nothing on a dialog that must be answered, or is the way back of a view without one.
    /// </summary>
    public bool OnKeyDown(KeyCode key)
    {
        if (_blockingOperationsCount > 0 || IntegrationSubsystem.Instance?.AdsService is AdsService { IsVideoPlaying: true })
        {
            return true;
        }

        var view = TopView();
        if (view == null)
        {
            return IsCovered();
        }

        if (view.Visibility != ViewVisibility.Visible)
        {
            return true;
        }

        if (KeyNavigation.AsKey(key) != KeyCode.Escape)
        {
            view.OnKey(key);
        }
        else if (_shroudsByDialog.TryGetValue(view, out var shroud))
        {
            shroud.Tap();
        }
        else
        {
            view.OnBackKey();
        }

        return true;
    }

    /// <summary>A loader or locker on top of the stack takes the keys too.</summary>
    private bool IsCovered()
    {
        for (var i = _dialogStack.Count - 1; i >= 0; i--)
        {
            if (_dialogStack[i] is BaseViewController { IsClosing: false, ViewType: ViewType.Loader or ViewType.Locker })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The newest view that is not on its way out; widgets float above and take no keys, a loader takes them all.</summary>
    private BaseViewController? TopView()
    {
        for (var i = _dialogStack.Count - 1; i >= 0; i--)
        {
            // A closing view or a widget is passed over, not treated as the top: with a screen, a
            // closing dialog and a widget on the stack, the screen gets the key.
            if (_dialogStack[i] is not BaseViewController view || view.IsClosing || view.ViewType == ViewType.Widget)
            {
                continue;
            }

            // Any other type ends the search with null, so a loader above a screen keeps the key
            // from reaching that screen.
            return view.ViewType is ViewType.Screen or ViewType.Dialog ? view : null;
        }

        return null;
    }
}
