using System.Collections.Concurrent;
using Concentric.Engine;
using Tmds.DBus.Protocol;

namespace Concentric.Desktop;

/// <summary>
/// Shows notifications through the desktop's notification service on the session bus. The call runs in
/// the background; what became of it is logged on the main thread, and a notification that could not be
/// shown is logged in full instead.
/// </summary>
internal sealed class DBusNotifier : ISystemNotifier, IDisposable
{
    public const string SERVICE = "org.freedesktop.Notifications";
    public const string OBJECT_PATH = "/org/freedesktop/Notifications";
    public const string APP_NAME = "Concentric";

    private readonly string _address;
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _outcomes = new();
    private Task<DBusConnection>? _connecting;

    private DBusNotifier(string address)
    {
        _address = address;
    }

    /// <summary>The session bus's notifier, or the log where there is no session bus.</summary>
    public static ISystemNotifier Create(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("No session bus: notifications go to the log");
            return new LogNotifier();
        }

        return new DBusNotifier(address);
    }

    public void Show(string title, string message)
    {
        _connecting ??= ConnectAsync();
        _ = SendAsync(_connecting, title, message);
    }

    public void Update()
    {
        while (_outcomes.TryDequeue(out var outcome))
        {
            Log.Write(outcome.Level, outcome.Message, null);
        }
    }

    public void Dispose()
    {
        if (_connecting is { IsCompletedSuccessfully: true })
        {
            _connecting.Result.Dispose();
        }
    }

    private async Task<DBusConnection> ConnectAsync()
    {
        var connection = new DBusConnection(_address);
        await connection.ConnectAsync().ConfigureAwait(false);
        return connection;
    }

    private async Task SendAsync(Task<DBusConnection> connecting, string title, string message)
    {
        try
        {
            var connection = await connecting.ConfigureAwait(false);
            var id = await connection.CallMethodAsync(Notify(connection, title, message), (reply, _) => reply.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
            _outcomes.Enqueue((LogLevel.Info, $"Desktop notification {id} shown: {title}"));
        }
        catch (Exception exception)
        {
            _outcomes.Enqueue((LogLevel.Warning, $"The desktop could not show a notification ({exception.Message}). {LogNotifier.PREFIX}{title} | {message}"));
        }
    }

    /// <summary>Notify(app name, replaces id, icon, summary, body, actions, hints, timeout), the desktop notification call.</summary>
    private static MessageBuffer Notify(DBusConnection connection, string title, string message)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: SERVICE, path: OBJECT_PATH, @interface: SERVICE, signature: "susssasa{sv}i", member: "Notify");
        writer.WriteString(APP_NAME);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(message);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
