using Concentric.Core;

namespace Concentric.Services;

/// <summary>The local notifications the game schedules.</summary>
public class LocalNotificationSettings : ISettings
{
}
