/*
 * Translates raylib's per-frame input state into router events. Poll sends pointer changes first,
 * then keys in table order, then typed characters, so a press arrives after the move to its
 * position. The mouse is reported as pointer 0 throughout, and _mouseDown, shared with Release,
 * keeps each press matched by one up or one cancel.
 */
using System.Numerics;
using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// Reads raylib's mouse and keyboard each frame and queues them on the router, with window points
/// mapped back through the letterbox. On the desktop raylib reports a touch screen as the mouse.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Several raylib keys may share one key code: both Enter keys report as Enter.
    /// </summary>
    private static readonly (KeyboardKey Raylib, KeyCode Key)[] _keys = BuildKeys();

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

        foreach (var (raylibKey, key) in _keys)
        {
            // The "or" belongs to the pattern, so swallowEnter covers both Enter keys, while host
            // keys are skipped whatever its value. A skipped key sends neither down nor up in that
            // frame.
            if (IsHostKey(raylibKey) || swallowEnter && raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                continue;
            }

            // Repeats count as presses, so a held key can send many KeyDown calls before its
            // single KeyUp.
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey))
            {
                router.KeyDown(key);
            }

            if (Raylib.IsKeyReleased(raylibKey))
            {
                router.KeyUp(key);
            }
        }

        // Drains raylib's queue of typed characters, where 0 means empty; several can arrive in
        // one frame.
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws for surrogates and for values above 0x10FFFF, so those are
            // dropped. A codepoint above 0xFFFF becomes a string of two chars.
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                router.Type(char.ConvertFromUtf32(codepoint));
            }
        }
    }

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
        };
        // Adding an offset relies on both enums numbering these keys consecutively, here and in
        // the loops below. F11 and F12 are included, but Poll skips them as host keys.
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
            // The digit row and the keypad keep separate key codes: for i = 7 they map to Alpha0 +
            // 7 and Keypad0 + 7.
            keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            keys.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }

        return keys.ToArray();
    }
}
