using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Makes a group of controls one stop of the focus order (a row of stars, a pair of arrows round a
/// value): Left and Right adjust it, Enter and Space press it; the controls inside take no focus of their own.
/// </summary>
public class FocusStop : Component
{
    /// <summary>Left is −1, Right +1; false when the stop cannot move that way.</summary>
    public Func<int, bool>? adjust;

    public Action? press;
}
