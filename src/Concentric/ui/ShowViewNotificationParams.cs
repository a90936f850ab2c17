using Concentric.Core;

namespace Concentric.UI;

/// <summary>The payload of <see cref="NotificationType.ShowView"/>; <see cref="NotificationParams.Data"/> goes to the view's InitWithData.</summary>
public class ShowViewNotificationParams : NotificationParams
{
    public ViewCreationOptions Options { get; set; }

    public ViewName ViewName { get; set; }

    public static ShowViewNotificationParams Get(ViewName viewName, ViewCreationOptions options = ViewCreationOptions.None, object? data = null) =>
        new() { ViewName = viewName, Options = options, Data = data };
}
