namespace Concentric.UI;

/// <summary>Where a level of the menu's list stands for the player.</summary>
public enum LevelListItemState
{
    Played = 0,
    Current = 1,
    Locked = 2,
}
