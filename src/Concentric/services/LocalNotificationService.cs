using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// Schedules and cancels local notifications: one per kind, its title and message looked up in the
/// current language when it is scheduled, shown by the desktop stand-in when it falls due.
/// </summary>
[InjectionAlias(typeof(ILocalNotificationService))]
public class LocalNotificationService : Service, ILocalNotificationService
{
    [Inject] private LocalNotificationSettings _localNotificationSettings = null!;
    [Inject] private ILocaleService _localeService = null!;
    private LocalNotificationPlugin? _plugin;

    public LocalNotificationPlugin Plugin => _plugin ??= new LocalNotificationPlugin(Runtime.Platform.DataFolder, Runtime.Platform.Notifier, () => Time.UtcNow);

    public override void Run()
    {
        base.Run();
        _ = Plugin;
    }

    public void AddNotification(LocalNotificationType notificationType, TimeSpan timeSpan, string soundName)
    {
        var id = (int)notificationType;
        Plugin.Cancel(id);
        var info = _localNotificationSettings.localNotifications.FirstOrDefault(entry => entry.type == notificationType);
        if (info == null)
        {
            LogWarning("No notification of kind {0} in the settings; nothing is scheduled", notificationType);
            return;
        }

        Plugin.SendNotification(id, timeSpan, Localized(info.title), Localized(info.message), info.Color, LocalNotificationPlugin.DEFAULT_SMALL_ICON);
    }

    public void RemoveNotification(LocalNotificationType notificationType) => Plugin.Cancel((int)notificationType);

    public void CancelAllLocalNotification() => Plugin.CancelAll();

    protected override void Update() => _plugin?.Update();

    /// <summary>An id with no text in any language shows as itself, as labels do.</summary>
    private string Localized(string localeId)
    {
        var text = _localeService.GetString(localeId);
        return string.IsNullOrEmpty(text) ? localeId : text;
    }
}
