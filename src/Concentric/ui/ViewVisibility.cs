namespace Concentric.UI;

/// <summary>Where a view is between hidden and shown; it moves only through its show and hide steps.</summary>
public enum ViewVisibility
{
    Hidden = 0,
    Appearing = 1,
    Visible = 2,
    Disappearing = 3,
}
