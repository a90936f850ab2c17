namespace Concentric.UI;

/// <summary>The roles a colour plays on screen; every view, the HUD and the house ads colour their widgets by role.</summary>
public enum ThemeToken
{
    Background = 0,
    Surface,
    Ink,
    MutedInk,
    Accent,
    OnAccent,
    Track,
    Shroud,
    Holder,
    Shadow,
}
