namespace Concentric.Engine;

/// <summary>
/// Hears key and gamepad presses through the router's chain, the highest order first; returning true takes
/// the press, so that no handler below it hears it.
/// </summary>
public interface IKeyHandler
{
    bool OnKeyDown(KeyCode key);
}
