namespace Concentric.UI;

/// <summary>The kind of a view: its layer, whether it gets a shroud, whether it animates.</summary>
public enum ViewType
{
    Screen = 0,
    Widget = 1,
    Dialog = 2,
    Loader = 3,
    Locker = 4,
}
