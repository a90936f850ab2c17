using Concentric.Core;

namespace Concentric.Services;

/// <summary>Schedules local notifications.</summary>
[InjectionAlias(typeof(ILocalNotificationService))]
public class LocalNotificationService : Service, ILocalNotificationService
{
}
