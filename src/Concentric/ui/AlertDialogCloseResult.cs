namespace Concentric.UI;

/// <summary>How the player answered an alert.</summary>
public enum AlertDialogCloseResult
{
    Positive = 0,
    Negative = 1,
}
