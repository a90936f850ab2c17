using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

/// <summary>The router's key chain: the highest order first, the first handler that takes a press ends it.</summary>
public class KeyChainTests
{
    private sealed class Taker(string name, List<string> heard, Func<KeyCode, bool> takes) : IKeyHandler
    {
        public bool OnKeyDown(KeyCode key)
        {
            heard.Add($"{name} {key}");
            return takes(key);
        }
    }

    private sealed class TakerComponent : Component, IKeyHandler
    {
        public List<KeyCode> Heard { get; } = new();

        public bool OnKeyDown(KeyCode key)
        {
            Heard.Add(key);
            return true;
        }
    }

    [Fact]
    public void A_press_goes_down_by_order_until_a_handler_takes_it_and_the_last_added_of_an_order_hears_first()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        host.Input.AddKeyHandler(new Taker("board", heard, _ => true), 0);
        host.Input.AddKeyHandler(new Taker("view", heard, key => key == KeyCode.Tab), 10);
        host.Input.AddKeyHandler(new Taker("ad", heard, _ => false), 30);
        host.Input.AddKeyHandler(new Taker("hud", heard, key => key == KeyCode.Q), 0);

        host.PressKey(KeyCode.Tab);
        host.PressKey(KeyCode.Q);
        host.PressKey(KeyCode.W);

        Assert.Equal(new[]
        {
            "ad Tab", "view Tab",
            "ad Q", "view Q", "hud Q",
            "ad W", "view W", "hud W", "board W",
        }, heard);
    }

    [Fact]
    public void A_removed_handler_a_disabled_one_and_one_added_twice_hear_nothing_more()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var once = new Taker("once", heard, _ => false);
        var removed = new Taker("removed", heard, _ => true);
        host.Input.AddKeyHandler(once, 5);
        host.Input.AddKeyHandler(once, 5);
        host.Input.AddKeyHandler(removed, 7);
        host.Input.RemoveKeyHandler(removed);
        var component = new SceneObject("off").AddComponent<TakerComponent>();
        host.Input.AddKeyHandler(component, 9);
        component.Enabled = false;

        host.PressKey(KeyCode.A);

        Assert.Equal(new[] { "once A" }, heard);
        Assert.Empty(component.Heard);
    }

    [Fact]
    public void A_focused_text_field_takes_presses_from_the_handlers_below_its_order_and_a_throwing_handler_takes_its_press()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        host.Input.AddKeyHandler(new Taker("console", heard, key => key == KeyCode.F1), InputRouter.TEXT_FOCUS_ORDER + 1);
        host.Input.AddKeyHandler(new Taker("views", heard, _ => true), InputRouter.TEXT_FOCUS_ORDER - 1);
        host.Input.AddKeyHandler(new Taker("fifty", heard, _ => false), InputRouter.TEXT_FOCUS_ORDER);
        var node = new SceneObject("Field");
        node.Anchor(Vector2.Zero, new Vector2(400f, 80f), Vector2.Zero, Vector2.Zero);
        node.AddComponent<Image>();
        var field = node.AddComponent<TextInput>();
        field.TextDisplay = new SceneObject("Text", node).AddComponent<Text>();
        host.Click(new Vector2(10f, 10f));
        host.Input.Type("ab");
        host.Step();

        host.PressKey(KeyCode.Backspace);
        host.PressKey(KeyCode.F1);
        Assert.Equal("a", field.Value);
        Assert.Equal(new[] { "console Backspace", "fifty Backspace", "console F1" }, heard);

        host.Input.SetFocus(null);
        host.Input.AddKeyHandler(new Taker("broken", heard, _ => throw new InvalidOperationException("boom")), InputRouter.TEXT_FOCUS_ORDER);
        host.PressKey(KeyCode.Enter);
        Assert.Equal(new[] { "console Backspace", "fifty Backspace", "console F1", "console Enter", "broken Enter" }, heard);
        Assert.Contains(host.LogCapture.Entries, entry => entry.Level == LogLevel.Error && entry.Message.Contains("boom"));
    }

    [Fact]
    public void Pad_buttons_go_down_the_chain_and_the_router_knows_the_last_device_and_whether_a_pad_is_there()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        host.Input.AddKeyHandler(new Taker("game", heard, _ => true), 0);
        var changes = 0;
        host.Input.DeviceChanged += () => changes++;
        var devices = new List<(InputDevice, bool)>();
        void Note() => devices.Add((host.Input.LastDevice, host.Input.IsPadConnected));

        Note();
        host.Input.PadConnected(true);
        host.Step();
        Note();
        host.Input.PadDown(KeyCode.PadA);
        host.Input.PadUp(KeyCode.PadA);
        host.Step();
        Note();
        host.Input.PadConnected(true);
        host.Step();
        host.PressKey(KeyCode.Space);
        Note();
        host.Input.PadDown(KeyCode.PadLeftBumper);
        host.Step();
        Assert.True(host.Input.GetKey(KeyCode.PadLeftBumper));
        host.Input.KeyDown(KeyCode.Enter);
        host.Input.PadUp(KeyCode.PadLeftBumper);
        host.Input.PadUp(KeyCode.Enter);
        host.Step();
        Assert.Equal((false, true), (host.Input.GetKey(KeyCode.PadLeftBumper), host.Input.GetKey(KeyCode.Enter)));
        host.Input.KeyUp(KeyCode.Enter);
        host.Input.PadConnected(false);
        host.Step();
        Note();
        host.Click(new Vector2(5f, 5f));
        Note();

        host.Input.PadConnected(true);
        host.Step();
        host.Input.PadConnected(false);
        host.Step();
        Note();

        Assert.Equal(new[] { "game PadA", "game Space", "game PadLeftBumper", "game Enter" }, heard);
        Assert.Equal(new[]
        {
            (InputDevice.Pointer, false), (InputDevice.Pointer, true), (InputDevice.Gamepad, true), (InputDevice.Keyboard, true),
            (InputDevice.Keyboard, false), (InputDevice.Pointer, false), (InputDevice.Pointer, false),
        }, devices);
        Assert.Equal(9, changes);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Input.PadDown(KeyCode.Enter));
    }

    [Theory]
    [InlineData(KeyCode.PadUp, KeyCode.Up)]
    [InlineData(KeyCode.PadDown, KeyCode.Down)]
    [InlineData(KeyCode.PadLeft, KeyCode.Left)]
    [InlineData(KeyCode.PadRight, KeyCode.Right)]
    [InlineData(KeyCode.PadA, KeyCode.Enter)]
    [InlineData(KeyCode.PadB, KeyCode.Escape)]
    [InlineData(KeyCode.PadX, KeyCode.PadX)]
    [InlineData(KeyCode.PadStart, KeyCode.PadStart)]
    [InlineData(KeyCode.Tab, KeyCode.Tab)]
    public void In_menus_the_D_pad_is_the_arrows_A_is_Enter_and_B_is_Esc(KeyCode pad, KeyCode key) =>
        Assert.Equal(key, KeyNavigation.AsKey(pad));

    [Theory]
    [InlineData(KeyCode.PadA, true)]
    [InlineData(KeyCode.PadRight, true)]
    [InlineData(KeyCode.Backquote, false)]
    [InlineData(KeyCode.Keypad9, false)]
    public void Pad_buttons_are_told_from_keys(KeyCode key, bool pad) => Assert.Equal(pad, KeyNavigation.IsPad(key));
}
