namespace Concentric.Engine;

/// <summary>The pad's D-pad and A and B stand for the arrows, Enter and Esc wherever the game moves focus.</summary>
public static class KeyNavigation
{
    public static bool IsPad(KeyCode key) => key is >= KeyCode.PadA and <= KeyCode.PadRight;

    /// <summary>The keyboard key a pad button acts as in menus and dialogs; any other key stays as it is.</summary>
    public static KeyCode AsKey(KeyCode key) => key switch
    {
        KeyCode.PadUp => KeyCode.Up,
        KeyCode.PadDown => KeyCode.Down,
        KeyCode.PadLeft => KeyCode.Left,
        KeyCode.PadRight => KeyCode.Right,
        KeyCode.PadA => KeyCode.Enter,
        KeyCode.PadB => KeyCode.Escape,
        _ => key,
    };
}
