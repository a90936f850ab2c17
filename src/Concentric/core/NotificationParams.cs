namespace Concentric.Core;

/// <summary>The payload of a notification.</summary>
public class NotificationParams
{
    public object? Data { get; set; }

    public static NotificationParams Get(object? data) => new() { Data = data };
}
