using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Turns the host's pointer and key events into widget events. A pointer hits the topmost widget that
/// takes input (the draw order, top down; faders that let input pass are skipped, faders that are not
/// interactable swallow it), and the event goes to the nearest object up the tree with a handler.
/// Events are queued by the host and delivered at the start of the next frame, in order.
/// </summary>
public sealed class InputRouter : IFrameSystem
{
    /// <summary>Canvas units a pressed pointer must move before a drag starts (and a click is off).</summary>
    public const float DEFAULT_DRAG_THRESHOLD = 16f;

    private const int KEY_COUNT = (int)KeyCode.Keypad9 + 1;

    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _processing = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly DrawList _drawList = new();
    private readonly bool[] _held = new bool[KEY_COUNT];
    private readonly bool[] _pressed = new bool[KEY_COUNT];
    private readonly bool[] _released = new bool[KEY_COUNT];
    private EngineRuntime? _runtime;
    private ITextInputHandler? _focused;

    public FramePhase Phase => FramePhase.Input;

    public float DragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>Where the pointer last was, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public ITextInputHandler? Focused => _focused;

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

    public void KeyDown(KeyCode key) => _queue.Add(new InputEvent(InputEventKind.KeyDown, 0, default, key));

    public void KeyUp(KeyCode key) => _queue.Add(new InputEvent(InputEventKind.KeyUp, 0, default, key));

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
                case InputEventKind.KeyDown:
                    _held[(int)input.Key] = true;
                    _pressed[(int)input.Key] = true;
                    Guard(() => KeyPressed?.Invoke(input.Key), "Key handler");
                    var focused = _focused;
                    if (focused != null)
                    {
                        Guard(() => focused.OnKey(input.Key), "Key handler");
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

    private void Down(int pointerId, Vector2 position)
    {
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
    }

    private readonly record struct InputEvent(InputEventKind Kind, int PointerId, Vector2 Position, KeyCode Key = KeyCode.None, string? Text = null);
}
