/*
 * Starts a headless game for the data tests and gives short access to its services, preference
 * store, log and set-aside files. Service and Record go through the global App, so a host has to
 * be started before they are called.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Data;

/// <summary>Boots the application with a store prepared beforehand, and records notifications.</summary>
internal static class DataTestSupport
{
    public static HeadlessHost Boot(Action<IPreferenceStore>? seed = null) =>
        GameHost.StartRunning(host => seed?.Invoke(host.Runtime.Platform.Preferences));

    public static T Service<T>() where T : class => (T)App.Get(typeof(T))!;

    public static IPreferenceStore Store(HeadlessHost host) => host.Runtime.Platform.Preferences;

    /// <summary>The notifications of the given types, in the order they were dispatched from now on.</summary>
    public static List<NotificationType> Record(params NotificationType[] types)
    {
        // The list is returned at once and fills as notifications arrive, so a caller can clear it
        // between two steps.
        var seen = new List<NotificationType>();
        foreach (var type in types)
        {
            App.Instance.Subscribe(type, (t, _) => seen.Add(t));
        }

        return seen;
    }

    public static bool Warned(HeadlessHost host, string text) =>
        host.LogCapture.Entries.Any(entry => entry.Level == LogLevel.Warning && entry.Message.Contains(text, StringComparison.Ordinal));

    public static string[] DamagedCopies(HeadlessHost host)
    {
        var folder = Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME);
        // The folder may be missing, in which case Directory.GetFiles would throw.
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : Array.Empty<string>();
    }
}
