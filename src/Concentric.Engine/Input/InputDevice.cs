namespace Concentric.Engine;

/// <summary>What the player used last: the game shows focus and pad hints only for keys and pads.</summary>
public enum InputDevice
{
    Pointer = 0,
    Keyboard = 1,
    Gamepad = 2,
}
