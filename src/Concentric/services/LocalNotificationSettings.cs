using Concentric.Core;

namespace Concentric.Services;

/// <summary>The local notifications the game can schedule, one entry per kind.</summary>
public class LocalNotificationSettings : ISettings
{
    public List<LocalNotificationInfo> localNotifications = new();
}
