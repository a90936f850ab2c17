using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Turns the host's pointer and key events into widget events. A pointer hits the topmost widget that
/// takes input (the draw order, top down; faders that let input pass are skipped, faders that are not
/// interactable swallow it), and the event goes to the nearest object up the tree with a handler.
/// Events are queued by the host and delivered at the start of the next frame, in order.
/// A key or pad press goes down a chain of <see cref="IKeyHandler"/>s, the highest order first, until one
/// takes it; a focused text field takes every press below <see cref="TEXT_FOCUS_ORDER"/>. The pad enters
/// here too (<see cref="PadDown"/>, <see cref="PadConnected"/>): a backend reads the pad, scripts and tests
/// call the same methods.
/// </summary>
public sealed class InputRouter : IFrameSystem
{
    /// <summary>Canvas units a pressed pointer must move before a drag starts (and a click is off).</summary>
    public const float DEFAULT_DRAG_THRESHOLD = 16f;

    /// <summary>Handlers above this order hear a press before a focused text field does.</summary>
    public const int TEXT_FOCUS_ORDER = 50;

    private static readonly int _keyCount = Enum.GetValues<KeyCode>().Max(key => (int)key) + 1;

    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _processing = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly DrawList _drawList = new();
    private readonly bool[] _held = new bool[_keyCount];
    private readonly bool[] _pressed = new bool[_keyCount];
    private readonly bool[] _released = new bool[_keyCount];
    private EngineRuntime? _runtime;
    private ITextInputHandler? _focused;
    private readonly List<(IKeyHandler Handler, int Order)> _keyHandlers = new();
    private readonly List<IKeyHandler?> _chain = new();

    public FramePhase Phase => FramePhase.Input;

    public float DragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>Where the pointer last was, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public ITextInputHandler? Focused => _focused;

    /// <summary>What the player used last: a pointer press, a key or a pad button.</summary>
    public InputDevice LastDevice { get; private set; }

    public bool IsPadConnected { get; private set; }

    /// <summary>A pad came or went, or the player changed between pointer, keys and pad.</summary>
    public event Action? DeviceChanged;

    /// <summary>A key went down (repeats included); raised before the focused widget hears it.</summary>
    public event Action<KeyCode>? KeyPressed;

    public event Action<KeyCode>? KeyReleased;

    public event Action<string>? TextEntered;

    // ---- what the host calls ----

    public void PointerDown(int pointerId, Vector2 position) => _queue.Add(new InputEvent(InputEventKind.Down, pointerId, position));

    public void PointerMove(int pointerId, Vector2 position) => _queue.Add(new InputEvent(InputEventKind.Move, pointerId, position));

    public void PointerUp(int pointerId, Vector2 position) => _queue.Add(new InputEvent(InputEventKind.Up, pointerId, position));

    /// <summary>The pointer was lost (focus gone, touch cancelled): a drag ends without a drop, no click.</summary>
    public void PointerCancel(int pointerId) => _queue.Add(new InputEvent(InputEventKind.Cancel, pointerId, default));

    /// <summary>The wheel turned by some notches over a point; the object under it that scrolls hears it.</summary>
    public void Scroll(int pointerId, Vector2 position, float notches) =>
        _queue.Add(new InputEvent(InputEventKind.Scroll, pointerId, position, KeyCode.None, null, notches));

    public void KeyDown(KeyCode key) => _queue.Add(new InputEvent(InputEventKind.KeyDown, 0, default, key));

    public void KeyUp(KeyCode key) => _queue.Add(new InputEvent(InputEventKind.KeyUp, 0, default, key));

    /// <summary>A pad button went down; it goes down the key chain like a key.</summary>
    public void PadDown(KeyCode button)
    {
        if (!KeyNavigation.IsPad(button))
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "not a pad button");
        }

        _queue.Add(new InputEvent(InputEventKind.KeyDown, 0, default, button));
    }

    public void PadUp(KeyCode button)
    {
        if (KeyNavigation.IsPad(button))
        {
            _queue.Add(new InputEvent(InputEventKind.KeyUp, 0, default, button));
        }
    }

    /// <summary>A pad was plugged in or the last one went away.</summary>
    public void PadConnected(bool connected) => _queue.Add(new InputEvent(InputEventKind.Pad, connected ? 1 : 0, default));

    /// <summary>Adds a handler to the key chain; among equal orders the one added last hears first.</summary>
    public void AddKeyHandler(IKeyHandler handler, int order)
    {
        RemoveKeyHandler(handler);
        var at = _keyHandlers.FindIndex(entry => entry.Order <= order);
        _keyHandlers.Insert(at < 0 ? _keyHandlers.Count : at, (handler, order));
    }

    public void RemoveKeyHandler(IKeyHandler handler) => _keyHandlers.RemoveAll(entry => ReferenceEquals(entry.Handler, handler));

    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            _queue.Add(new InputEvent(InputEventKind.Text, 0, default, KeyCode.None, text));
        }
    }

    // ---- what the game asks ----

    public bool GetKey(KeyCode key) => _held[(int)key];

    /// <summary>The key went down during this frame's input.</summary>
    public bool GetKeyDown(KeyCode key) => _pressed[(int)key];

    public bool GetKeyUp(KeyCode key) => _released[(int)key];

    public bool IsPointerPressed(int pointerId = 0) => Find(pointerId)?.IsPressed ?? false;

    public bool IsDragging => _pointers.Exists(static pointer => pointer.IsDragging);

    public void SetFocus(ITextInputHandler? handler)
    {
        if (ReferenceEquals(handler, _focused))
        {
            return;
        }

        var previous = _focused;
        _focused = handler;
        if (previous != null)
        {
            Guard(() => previous.OnFocusChanged(false), "Focus change");
        }

        if (handler != null)
        {
            Guard(() => handler.OnFocusChanged(true), "Focus change");
        }
    }

    /// <summary>The topmost object under a canvas point that takes input, as the router would hit it.</summary>
    public SceneObject? HitTest(EngineRuntime runtime, Vector2 position)
    {
        _drawList.Collect(runtime);
        return Hit(position, null, out _);
    }

    public void RunFrame(EngineRuntime runtime)
    {
        _runtime = runtime;
        Array.Clear(_pressed);
        Array.Clear(_released);
        if (_focused is Component { IsActiveAndEnabled: false })
        {
            SetFocus(null);
        }

        if (_queue.Count == 0)
        {
            return;
        }

        // Handlers may queue more input; that waits for the next frame.
        _processing.AddRange(_queue);
        _queue.Clear();
        foreach (var input in _processing)
        {
            switch (input.Kind)
            {
                case InputEventKind.Down:
                    Down(input.PointerId, input.Position);
                    break;
                case InputEventKind.Move:
                    Move(input.PointerId, input.Position);
                    break;
                case InputEventKind.Up:
                    Up(input.PointerId, input.Position);
                    break;
                case InputEventKind.Cancel:
                    Cancel(input.PointerId);
                    break;
                case InputEventKind.Scroll:
                    Wheel(input.PointerId, input.Position, input.Amount);
                    break;
                case InputEventKind.KeyDown:
                    _held[(int)input.Key] = true;
                    _pressed[(int)input.Key] = true;
                    SetDevice(KeyNavigation.IsPad(input.Key) ? InputDevice.Gamepad : InputDevice.Keyboard);
                    Guard(() => KeyPressed?.Invoke(input.Key), "Key handler");
                    DeliverKey(input.Key);
                    break;
                case InputEventKind.Pad:
                    if (IsPadConnected != (input.PointerId != 0))
                    {
                        IsPadConnected = input.PointerId != 0;
                        if (!IsPadConnected && LastDevice == InputDevice.Gamepad)
                        {
                            LastDevice = InputDevice.Keyboard;
                        }

                        Guard(() => DeviceChanged?.Invoke(), "Device handler");
                    }

                    break;
                case InputEventKind.KeyUp:
                    _held[(int)input.Key] = false;
                    _released[(int)input.Key] = true;
                    Guard(() => KeyReleased?.Invoke(input.Key), "Key handler");
                    break;
                case InputEventKind.Text:
                    Guard(() => TextEntered?.Invoke(input.Text!), "Text handler");
                    var receiver = _focused;
                    if (receiver != null)
                    {
                        Guard(() => receiver.OnTextInput(input.Text!), "Text handler");
                    }

                    break;
            }
        }

        _processing.Clear();
    }

    /// <summary>Down the chain until a handler takes the press; a focused text field sits at its own order.</summary>
    private void DeliverKey(KeyCode key)
    {
        _chain.Clear();
        var textDone = false;
        foreach (var (handler, order) in _keyHandlers)
        {
            if (!textDone && order < TEXT_FOCUS_ORDER)
            {
                textDone = true;
                _chain.Add(null);
            }

            _chain.Add(handler);
        }

        if (!textDone)
        {
            _chain.Add(null);
        }

        // A handler may add or remove handlers while it runs: the chain is this press's copy.
        foreach (var handler in _chain)
        {
            var taken = false;
            if (handler == null)
            {
                var focused = _focused;
                if (focused != null)
                {
                    Guard(() => focused.OnKey(key), "Key handler");
                    taken = true;
                }
            }
            else if (handler is not Component { IsActiveAndEnabled: false })
            {
                taken = Take(handler, key);
            }

            if (taken)
            {
                break;
            }
        }

        _chain.Clear();
    }

    private static bool Take(IKeyHandler handler, KeyCode key)
    {
        try
        {
            return handler.OnKeyDown(key);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Key handler '{handler}' failed");
            return true;
        }
    }

    private void SetDevice(InputDevice device)
    {
        if (device != LastDevice)
        {
            LastDevice = device;
            Guard(() => DeviceChanged?.Invoke(), "Device handler");
        }
    }

    private void Down(int pointerId, Vector2 position)
    {
        SetDevice(InputDevice.Pointer);
        var data = Pointer(pointerId);
        if (data.IsPressed)
        {
            Cancel(pointerId);
        }

        data.Reset();
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Position = position;
        data.PressPosition = position;
        PointerPosition = position;
        Collect();
        var hit = Hit(position, null, out var interactable);
        data.Hovered = hit;
        SetHover(data, hit, interactable);
        if (hit == null || !interactable)
        {
            SetFocus(null);
            return;
        }

        var down = FindHandler<IPointerDownHandler>(hit);
        data.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = down ?? data.ClickTarget;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        var focus = FindHandler<ITextInputHandler>(hit);
        SetFocus(focus == null ? null : Handler<ITextInputHandler>(focus));
        Deliver<IPointerDownHandler>(down, data, static (handler, eventData) => handler.OnPointerDown(eventData));
    }

    private void Wheel(int pointerId, Vector2 position, float notches)
    {
        var data = Pointer(pointerId);
        Collect();
        var hit = Hit(position, null, out var interactable);
        if (hit == null || !interactable)
        {
            return;
        }

        data.ScrollDelta = notches;
        Deliver<IScrollHandler>(FindHandler<IScrollHandler>(hit), data, static (handler, eventData) => handler.OnScroll(eventData));
        data.ScrollDelta = 0f;
    }

    private void Move(int pointerId, Vector2 position)
    {
        var data = Pointer(pointerId);
        data.Delta = position - data.Position;
        data.Position = position;
        PointerPosition = position;
        if (!data.IsDragging)
        {
            Collect();
            var hit = Hit(position, null, out var interactable);
            SetHover(data, hit, interactable);
        }

        if (!data.IsPressed || data.PointerDrag == null)
        {
            return;
        }

        if (!data.IsDragging)
        {
            if (Vector2.Distance(position, data.PressPosition) < DragThreshold)
            {
                return;
            }

            data.IsDragging = true;
            data.EligibleForClick = false;
            Deliver<IBeginDragHandler>(data.PointerDrag, data, static (handler, eventData) => handler.OnBeginDrag(eventData));
        }

        Deliver<IDragHandler>(data.PointerDrag, data, static (handler, eventData) => handler.OnDrag(eventData));
    }

    private void Up(int pointerId, Vector2 position)
    {
        var data = Pointer(pointerId);
        if (!data.IsPressed)
        {
            return;
        }

        if (position != data.Position)
        {
            Move(pointerId, position);
        }

        PointerPosition = position;
        Deliver<IPointerUpHandler>(data.PointerPress, data, static (handler, eventData) => handler.OnPointerUp(eventData));
        Collect();
        if (data.EligibleForClick && data.ClickTarget != null)
        {
            var hit = Hit(position, null, out var interactable);
            if (interactable && hit != null && FindHandler<IPointerClickHandler>(hit) == data.ClickTarget)
            {
                Deliver<IPointerClickHandler>(data.ClickTarget, data, static (handler, eventData) => handler.OnPointerClick(eventData));
            }
        }

        if (data.IsDragging && !Component.IsGone(data.PointerDrag))
        {
            // The dragged object itself is under the pointer; what it is dropped on lies below it.
            var target = Hit(position, data.PointerDrag, out var interactable);
            var drop = target != null && interactable ? FindHandler<IDropHandler>(target) : null;
            if (drop != null)
            {
                data.DropTarget = drop;
                Deliver<IDropHandler>(drop, data, static (handler, eventData) => handler.OnDrop(eventData));
            }

            Deliver<IEndDragHandler>(data.PointerDrag, data, static (handler, eventData) => handler.OnEndDrag(eventData));
        }

        data.Reset();
    }

    private void Cancel(int pointerId)
    {
        var data = Pointer(pointerId);
        if (!data.IsPressed)
        {
            return;
        }

        Deliver<IPointerUpHandler>(data.PointerPress, data, static (handler, eventData) => handler.OnPointerUp(eventData));
        if (data.IsDragging)
        {
            Deliver<IEndDragHandler>(data.PointerDrag, data, static (handler, eventData) => handler.OnEndDrag(eventData));
        }

        SetHover(data, null, false);
        data.Reset();
    }

    /// <summary>Moves the hover to the handler above a new hit: the old one hears the exit first.</summary>
    private static void SetHover(PointerEventData data, SceneObject? hit, bool interactable)
    {
        var target = hit != null && interactable ? FindHandler<IPointerEnterHandler>(hit) : null;
        if (target == data.HoverTarget)
        {
            return;
        }

        var previous = data.HoverTarget;
        data.HoverTarget = target;
        Deliver<IPointerExitHandler>(previous, data, static (handler, eventData) => handler.OnPointerExit(eventData));
        Deliver<IPointerEnterHandler>(target, data, static (handler, eventData) => handler.OnPointerEnter(eventData));
    }

    private void Collect()
    {
        if (_runtime != null)
        {
            _drawList.Collect(_runtime);
        }
    }

    private SceneObject? Hit(Vector2 position, SceneObject? exclude, out bool interactable)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            ref var item = ref _drawList[i];
            if (!item.BlocksInput || !IsRaycastTarget(item.Widget))
            {
                continue;
            }

            var node = item.Widget.SceneObject;
            if (node.IsDestroyed || exclude != null && (node == exclude || node.IsDescendantOf(exclude)))
            {
                continue;
            }

            if (item.HasClip && !item.Clip.Contains(position) || !Contains(item.Widget, node, position))
            {
                continue;
            }

            interactable = item.Interactable;
            return node;
        }

        interactable = false;
        return null;
    }

    private static bool IsRaycastTarget(Component widget) => widget switch
    {
        Image image => image.RaycastTarget,
        Text text => text.RaycastTarget,
        _ => false,
    };

    private static bool Contains(Component widget, SceneObject node, Vector2 position)
    {
        // A widget scaled to nothing (a view before it opens) covers no point.
        if (!Matrix3x2.Invert(node.LocalToWorld, out var worldToLocal))
        {
            return false;
        }

        var local = Vector2.Transform(position, worldToLocal);
        var rect = node.LocalRect;
        if (widget is Image { Shape: ImageShape.Circle or ImageShape.Ring })
        {
            var radius = MathF.Min(rect.Width, rect.Height) / 2f;
            return radius > 0f && Vector2.DistanceSquared(local, rect.Center) <= radius * radius;
        }

        return rect.Contains(local);
    }

    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var node = start; node != null; node = node.Parent)
        {
            var components = node.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return node;
                }
            }
        }

        return null;
    }

    private static T? Handler<T>(SceneObject node) where T : class
    {
        var components = node.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                return handler;
            }
        }

        return null;
    }

    private static void Deliver<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, $"{typeof(T).Name} of '{components[i]}' failed");
                }
            }
        }
    }

    private static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{what} failed");
        }
    }

    private PointerEventData Pointer(int pointerId) => Find(pointerId) ?? AddPointer(pointerId);

    private PointerEventData? Find(int pointerId)
    {
        foreach (var pointer in _pointers)
        {
            if (pointer.PointerId == pointerId)
            {
                return pointer;
            }
        }

        return null;
    }

    private PointerEventData AddPointer(int pointerId)
    {
        var data = new PointerEventData(pointerId);
        _pointers.Add(data);
        return data;
    }

    private enum InputEventKind
    {
        Down,
        Move,
        Up,
        Cancel,
        KeyDown,
        KeyUp,
        Text,
        Pad,
        Scroll,
    }

    private readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, KeyCode Key = KeyCode.None, string? Text = null, float Amount = 0f);
}
