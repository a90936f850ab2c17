namespace Concentric.UI;

/// <summary>The buttons of an alert: one OK, a yes/no pair, or none and a waiting wheel.</summary>
public enum AlertDialogType
{
    Ok = 0,
    YesNo = 1,
    None = 2,
}
