using Concentric.Core;

namespace Concentric.UI;

/// <summary>Names a blocking operation in the log.</summary>
public class UiBlockingNotificationParams : NotificationParams
{
    public string? OperationDescription { get; set; }
}
