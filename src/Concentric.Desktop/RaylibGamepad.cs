using Concentric.Engine;
using Raylib_cs;

namespace Concentric.Desktop;

/// <summary>
/// Reads the first pad raylib knows of and hands its buttons to the router, which is where scripts and
/// tests press pad buttons too. The left stick acts as the D-pad: it presses a direction past half-way
/// and lets go under a quarter. A pad plugged in or pulled out is reported to the router.
/// </summary>
internal sealed class RaylibGamepad
{
    private const int MAX_PADS = 4;
    private const float STICK_PRESS = 0.5f;
    private const float STICK_RELEASE = 0.25f;

    private static readonly (GamepadButton Raylib, KeyCode Button)[] _buttons =
    {
        (GamepadButton.RightFaceDown, KeyCode.PadA),
        (GamepadButton.RightFaceRight, KeyCode.PadB),
        (GamepadButton.RightFaceLeft, KeyCode.PadX),
        (GamepadButton.RightFaceUp, KeyCode.PadY),
        (GamepadButton.LeftTrigger1, KeyCode.PadLeftBumper),
        (GamepadButton.RightTrigger1, KeyCode.PadRightBumper),
        (GamepadButton.MiddleRight, KeyCode.PadStart),
        (GamepadButton.MiddleLeft, KeyCode.PadBack),
        (GamepadButton.LeftFaceUp, KeyCode.PadUp),
        (GamepadButton.LeftFaceDown, KeyCode.PadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.PadLeft),
        (GamepadButton.LeftFaceRight, KeyCode.PadRight),
    };

    private int _pad = -1;
    private KeyCode _stickX;
    private KeyCode _stickY;

    public void Poll(InputRouter router)
    {
        var pad = -1;
        for (var i = 0; i < MAX_PADS && pad < 0; i++)
        {
            pad = Raylib.IsGamepadAvailable(i) ? i : -1;
        }

        if (pad != _pad)
        {
            Release(router);
            if (pad < 0 != _pad < 0)
            {
                router.PadConnected(pad >= 0);
            }

            _pad = pad;
        }

        if (pad < 0)
        {
            return;
        }

        foreach (var (raylibButton, button) in _buttons)
        {
            if (Raylib.IsGamepadButtonPressed(pad, raylibButton))
            {
                router.PadDown(button);
            }
            else if (Raylib.IsGamepadButtonReleased(pad, raylibButton))
            {
                router.PadUp(button);
            }
        }

        _stickX = Stick(router, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), _stickX, KeyCode.PadLeft, KeyCode.PadRight);
        _stickY = Stick(router, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), _stickY, KeyCode.PadUp, KeyCode.PadDown);
    }

    private static KeyCode Stick(InputRouter router, float value, KeyCode held, KeyCode negative, KeyCode positive)
    {
        var wanted = value <= -STICK_PRESS ? negative : value >= STICK_PRESS ? positive : MathF.Abs(value) < STICK_RELEASE ? KeyCode.None : held;
        if (wanted == held)
        {
            return held;
        }

        if (held != KeyCode.None)
        {
            router.PadUp(held);
        }

        if (wanted != KeyCode.None)
        {
            router.PadDown(wanted);
        }

        return wanted;
    }

    private void Release(InputRouter router)
    {
        foreach (var held in new[] { _stickX, _stickY })
        {
            if (held != KeyCode.None)
            {
                router.PadUp(held);
            }
        }

        _stickX = KeyCode.None;
        _stickY = KeyCode.None;
    }
}
