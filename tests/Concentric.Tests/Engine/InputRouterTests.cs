/*
 * Tests how pointer, key and text input finds its receiver, by feeding a HeadlessHost's input and
 * reading what recorder components heard. Box builds a hit-testable rectangle and Listen puts a
 * Recorder on it. Tests use the host's Click and Drag helpers for whole gestures, or send single
 * pointer events to host.Input and then call Step. They cover hit order, faders, bubbling,
 * dragging and dropping, throwing handlers and keyboard focus.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class InputRouterTests
{
    /// <summary>
    /// Handles every pointer event used here, the drag ones included, so a long move on it becomes
    /// a drag and not a click. OnEndDrag also notes the drop target, which shows whether the drop
    /// was taken.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add(eventData.DropTarget == null ? "end" : $"end on {eventData.DropTarget.Name}");

        public void OnDrop(PointerEventData eventData) => Events.Add($"drop of {eventData.PointerDrag!.Name}");
    }

    /// <summary>
    /// Has no drag handlers, so a press that moves away stays a press and the release can be tested
    /// without a drag starting.
    /// </summary>
    private sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    /// <summary>
    /// Anchor and pivot are both zero, so the node's position is the rectangle's corner and the
    /// rect's numbers can be used directly as pointer coordinates under an unscaled root. The Image
    /// gives the node the shape that hit tests use.
    /// </summary>
    private static SceneObject Box(string name, Rect rect, SceneObject? parent = null)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(Vector2.Zero, new Vector2(rect.Width, rect.Height), new Vector2(rect.X, rect.Y), Vector2.Zero);
        node.AddComponent<Image>();
        return node;
    }

    private static Recorder Listen(SceneObject node) => node.AddComponent<Recorder>();

    /// <summary>
    /// The drag threshold lies between the last two cases: 10 units still click, 30 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(30f, false)]
    public void A_short_move_is_still_a_click_and_a_long_one_is_a_drag(float distance, bool clicked)
    {
        using var host = new HeadlessHost();
        var recorder = Listen(Box("Target", new Rect(0f, 0f, 500f, 500f)));

        host.Drag(new Vector2(100f, 100f), new Vector2(100f + distance, 100f), steps: 3);

        Assert.Equal(clicked, recorder.Events.Contains("click"));
        Assert.Equal(!clicked, recorder.Events.Contains("begin"));
        Assert.Equal("down", recorder.Events[0]);
        if (!clicked)
        {
            // The release is heard before the drag ends, and no click follows.
            Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, recorder.Events);
        }
    }

    [Fact]
    public void Release_elsewhere_is_no_click_but_the_press_still_hears_the_release()
    {
        using var host = new HeadlessHost();
        var button = Box("Button", new Rect(0f, 0f, 100f, 100f)).AddComponent<PressRecorder>();
        Box("Elsewhere", new Rect(300f, 0f, 100f, 100f));

        host.Input.PointerDown(0, new Vector2(50f, 50f));
        // The release lands on another box, yet the pressed one receives it. A click needs press
        // and release on the same widget, so none is recorded.
        host.Input.PointerUp(0, new Vector2(350f, 50f));
        host.Step();

        Assert.Equal(new[] { "down", "up" }, button.Events);
    }

    [Fact]
    public void The_topmost_widget_takes_the_pointer_by_sibling_order_and_by_canvas_order()
    {
        using var host = new HeadlessHost();
        var below = Listen(Box("Below", new Rect(0f, 0f, 200f, 200f)));
        var above = Listen(Box("Above", new Rect(100f, 100f, 200f, 200f)));

        // The point lies in the overlap, from 100 to 200 on both axes, where the later sibling is
        // on top.
        host.Click(new Vector2(150f, 150f));
        Assert.Equal(new[] { "down", "up", "click" }, above.Events);
        Assert.Empty(below.Events);

        // A canvas with a higher sorting order lifts the earlier sibling over the later one. The
        // hit test at (250, 250) is outside Below, so Above still gets that point.
        below.SceneObject.AddComponent<Canvas>().SortingOrder = 5;
        host.Click(new Vector2(150f, 150f));
        Assert.Equal(new[] { "down", "up", "click" }, below.Events);
        Assert.Equal(below.SceneObject, host.Input.HitTest(host.Runtime, new Vector2(150f, 150f)));
        Assert.Equal(above.SceneObject, host.Input.HitTest(host.Runtime, new Vector2(250f, 250f)));
    }

    /// <summary>
    /// BlocksInput decides whether the overlay takes the pointer at all; Interactable matters only
    /// if it does. A blocking overlay that is not interactable uses up the click, so the button
    /// beneath hears nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, "overlay")]
    [InlineData(true, false, "nobody")]
    [InlineData(false, false, "button")]
    [InlineData(false, true, "button")]
    public void A_fader_that_blocks_input_takes_it_and_one_that_is_not_interactable_swallows_it(bool blocks, bool interactable, string receiver)
    {
        using var host = new HeadlessHost();
        var button = Listen(Box("Button", new Rect(0f, 0f, 200f, 200f)));
        var overlayNode = Box("Overlay", new Rect(0f, 0f, 400f, 400f));
        var overlay = Listen(overlayNode);
        var fader = overlayNode.AddComponent<GroupFader>();
        fader.BlocksInput = blocks;
        fader.Interactable = interactable;
        // Fully transparent on purpose: the first two cases show that alpha has no say in who
        // takes the input.
        fader.Alpha = 0f;

        host.Click(new Vector2(100f, 100f));

        var clicked = button.Events.Contains("click") ? "button" : overlay.Events.Contains("click") ? "overlay" : "nobody";
        Assert.Equal(receiver, clicked);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_tree_and_skip_what_is_hidden()
    {
        using var host = new HeadlessHost();
        var parent = Box("Parent", new Rect(0f, 0f, 300f, 300f));
        var recorder = Listen(parent);
        // Has no handler of its own, so the hit test returns the child while the click climbs to
        // the parent's recorder.
        var child = Box("Child", new Rect(10f, 10f, 50f, 50f), parent);
        // Covers the same point as a later sibling and would win if it were active.
        var hidden = Listen(Box("Hidden", new Rect(0f, 0f, 300f, 300f)));
        hidden.SceneObject.SetActive(false);

        host.Click(new Vector2(20f, 20f));

        Assert.Equal(child, host.Input.HitTest(host.Runtime, new Vector2(20f, 20f)));
        Assert.Contains("click", recorder.Events);
        Assert.Empty(hidden.Events);
    }

    [Fact]
    public void A_circle_is_hit_inside_its_round_edge_only()
    {
        using var host = new HeadlessHost();
        var disc = Box("Disc", new Rect(0f, 0f, 100f, 100f));
        disc.GetComponent<Image>()!.Shape = ImageShape.Circle;

        // This point is 45 from the centre (50, 50) and so within the radius of 50. The next one,
        // (5, 5), is about 64 away: inside the rectangle but outside the circle.
        Assert.Equal(disc, host.Input.HitTest(host.Runtime, new Vector2(50f, 95f)));
        Assert.Null(host.Input.HitTest(host.Runtime, new Vector2(5f, 5f)));
    }

    [Fact]
    public void A_dragged_object_follows_the_pointer_and_is_dropped_on_the_target_under_it()
    {
        using var host = new HeadlessHost();
        var target = Listen(Box("Target", new Rect(500f, 0f, 200f, 200f)));
        var piece = Box("Piece", new Rect(0f, 0f, 100f, 100f));
        var draggable = piece.AddComponent<Draggable>();
        // A second listener on the same node as the Draggable; both hear the drag events.
        var log = Listen(piece);

        host.Input.PointerDown(0, new Vector2(20f, 20f));
        host.Step();
        // The piece keeps the grip point (20, 20) under the pointer, so (320, 70) puts it at (300,
        // 50).
        host.Input.PointerMove(0, new Vector2(320f, 70f));
        host.Step();
        Assert.True(draggable.IsDragged);
        Assert.Equal(new Vector2(300f, 50f), piece.Position);

        // No move is sent before this release, so the piece must also follow the release position:
        // (600, 100) minus the grip is (580, 80). The piece itself lies under the pointer there,
        // yet the drop has to reach the target behind it.
        host.Input.PointerUp(0, new Vector2(600f, 100f));
        host.Step();

        Assert.Equal(new[] { "drop of Piece" }, target.Events);
        Assert.Equal("end on Target", log.Events[^1]);
        Assert.Equal(new Vector2(580f, 80f), piece.Position);
    }

    [Fact]
    public void A_piece_dropped_on_nothing_goes_home_and_a_cancelled_drag_drops_nowhere()
    {
        using var host = new HeadlessHost();
        var target = Listen(Box("Target", new Rect(500f, 0f, 200f, 200f)));
        var piece = Box("Piece", new Rect(0f, 0f, 100f, 100f));
        piece.AddComponent<Draggable>();

        // Ends outside the target's rectangle, so there is no taker and the piece returns to its
        // start.
        host.Drag(new Vector2(50f, 50f), new Vector2(300f, 400f));
        Assert.Equal(Vector2.Zero, piece.Position);

        host.Input.PointerDown(0, new Vector2(50f, 50f));
        host.Input.PointerMove(0, new Vector2(600f, 100f));
        // The pointer is over the target at this moment, so only the cancel explains why no drop
        // is recorded and the piece goes home.
        host.Input.PointerCancel(0);
        host.Step();
        Assert.Equal(Vector2.Zero, piece.Position);
        Assert.Empty(target.Events);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_router_carries_on()
    {
        using var host = new HeadlessHost();
        var node = Box("Button", new Rect(0f, 0f, 100f, 100f));
        var button = node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        host.Click(new Vector2(50f, 50f));
        // Removes the throwing listener, so the second click shows that the router still delivers
        // after the error.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => clicks++);
        host.Click(new Vector2(50f, 50f));

        Assert.Equal(1, clicks);
        Assert.Contains(host.LogCapture.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("boom"));
    }

    [Fact]
    public void Keys_and_text_reach_listeners_and_the_focused_field()
    {
        using var host = new HeadlessHost();
        var node = Box("Field", new Rect(0f, 0f, 400f, 80f));
        var display = new SceneObject("Text", node).AddComponent<Text>();
        var field = node.AddComponent<TextInput>();
        field.TextDisplay = display;
        field.CharacterLimit = 5;
        var keys = new List<KeyCode>();
        host.Input.KeyPressed += keys.Add;
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);

        // Nothing has focus yet, so this text is dropped; the click that follows gives the field
        // its focus.
        host.Input.Type("ignored");
        host.Click(new Vector2(10f, 10f));
        // The limit of 5 keeps "Héllo", and Backspace shortens it to "Héll", which Enter submits.
        // Escape changes neither the value nor the list of submissions.
        host.Input.Type("Héllo, world");
        host.PressKey(KeyCode.Backspace);
        host.PressKey(KeyCode.Enter);
        host.PressKey(KeyCode.Escape);

        Assert.Equal("Héll", field.Value);
        Assert.Equal(new[] { "Héll" }, submitted);
        // Typed text does not appear here: KeyPressed reports key presses, while characters go to
        // the focused field.
        Assert.Equal(new[] { KeyCode.Backspace, KeyCode.Enter, KeyCode.Escape }, keys);
        // PressKey also lets the key go, so it no longer counts as held.
        Assert.False(host.Input.GetKey(KeyCode.Escape));
    }
}
