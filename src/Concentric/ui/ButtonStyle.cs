namespace Concentric.UI;

/// <summary>How a button looks: the accent for a view's main action, the track for the other, plain text for a link.</summary>
public enum ButtonStyle
{
    Primary = 0,
    Secondary = 1,
    Link = 2,
}
