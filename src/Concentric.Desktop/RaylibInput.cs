using System.Numerics;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// Reads raylib's mouse and keyboard each frame and queues them on the router, with window points
/// mapped back through the letterbox. On the desktop raylib reports a touch screen as the mouse. Key
/// presses come from raylib's queue of pressed keys, not from the keys' state: a tap shorter than a frame
/// is down and up again before the frame looks, and only the queue still has it.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] _keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, KeyCode> _byRaylib = _keys.ToDictionary(entry => entry.Raylib, entry => entry.Key);

    // The keys reported down and not yet up.
    private readonly List<KeyboardKey> _down = new();

    /// <summary>
    /// NaN compares unequal to any position, so the first Poll sends a move even if the mouse has
    /// not moved.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    /// <summary>
    /// True while the router has been sent a press without its up or cancel. After Release clears
    /// it, letting go of the physical button sends nothing more.
    /// </summary>
    private bool _mouseDown;

    /// <summary>Keys the host keeps for itself (fullscreen, screenshot).</summary>
    public static bool IsHostKey(KeyboardKey key) => key is KeyboardKey.F11 or KeyboardKey.F12;

    public void Poll(InputRouter router, Letterbox letterbox, bool swallowEnter)
    {
        var mouse = Raylib.GetMousePosition();
        // Moves go to the router pressed or not: buttons show when the mouse is over them.
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            router.PointerMove(0, letterbox.ToCanvas(mouse));
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            router.Scroll(0, letterbox.ToCanvas(mouse), wheel);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_mouseDown)
        {
            _mouseDown = true;
            router.PointerDown(0, letterbox.ToCanvas(mouse));
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left) && _mouseDown)
        {
            _mouseDown = false;
            router.PointerUp(0, letterbox.ToCanvas(mouse));
        }

        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_byRaylib.TryGetValue(pressed, out var key) && !Skipped(pressed, swallowEnter))
            {
                router.KeyDown(key);
                if (!_down.Contains(pressed))
                {
                    _down.Add(pressed);
                }
            }
        }

        // The queue holds first presses only; a held key's repeats are read from its state.
        foreach (var (raylibKey, key) in _keys)
        {
            if (_down.Contains(raylibKey) && Raylib.IsKeyPressedRepeat(raylibKey))
            {
                router.KeyDown(key);
            }
        }

        // A key is up once raylib no longer holds it, also when it went up within the frame it went down.
        for (var i = _down.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsKeyDown(_down[i]))
            {
                router.KeyUp(_byRaylib[_down[i]]);
                _down.RemoveAt(i);
            }
        }

        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                router.Type(char.ConvertFromUtf32(codepoint));
            }
        }
    }

    private static bool Skipped(KeyboardKey key, bool swallowEnter) => IsHostKey(key) || swallowEnter && key is KeyboardKey.Enter or KeyboardKey.KpEnter;

    /// <summary>The pointer was lost (the window lost focus): whatever it held is let go.</summary>
    public void Release(InputRouter router)
    {
        if (_mouseDown)
        {
            _mouseDown = false;
            // Sends a cancel and not an up, so the router can tell a lost pointer from a finished
            // click.
            router.PointerCancel(0);
        }
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Enter),
            (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Left, KeyCode.Left),
            (KeyboardKey.Right, KeyCode.Right),
            (KeyboardKey.Up, KeyCode.Up),
            (KeyboardKey.Down, KeyCode.Down),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Grave, KeyCode.Backquote),
        };
        for (var i = 0; i < 12; i++)
        {
            keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        for (var i = 0; i < 26; i++)
        {
            keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            keys.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }

        return keys.ToArray();
    }
}
