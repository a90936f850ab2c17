using System.Collections.Concurrent;
using System.Diagnostics;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Tmds.DBus.Protocol;

namespace Concentric.Tests.Services;

/// <summary>The desktop notifier against a private session bus with a stand-in notification service on it.</summary>
public class DesktopNotificationTests
{
    [SessionBusFact]
    public async Task A_notification_reaches_the_desktop_service_over_the_session_bus()
    {
        using var host = new HeadlessHost();
        using var bus = await PrivateBus.StartAsync();
        var desktop = new FakeNotificationService();
        using var service = new DBusConnection(bus.Address);
        await service.ConnectAsync();
        service.AddMethodHandler(desktop);
        await service.RequestNameAsync(DBusNotifier.SERVICE, RequestNameOptions.Default);

        var notifier = DBusNotifier.Create(bus.Address);
        Assert.IsType<DBusNotifier>(notifier);
        notifier.Show("Your rings are waiting", "A new day, a fresh board.");

        await WaitFor(host, notifier, () => host.LogCapture.Contains("Desktop notification 7 shown"));
        Assert.Equal(("Concentric", "Your rings are waiting", "A new day, a fresh board."), Assert.Single(desktop.Received));
        (notifier as IDisposable)?.Dispose();
    }

    [SessionBusFact]
    public async Task Without_a_notification_service_on_the_bus_the_notification_is_logged_in_full()
    {
        using var host = new HeadlessHost();
        using var bus = await PrivateBus.StartAsync();

        var notifier = DBusNotifier.Create(bus.Address);
        notifier.Show("Title", "Message");

        await WaitFor(host, notifier, () => host.LogCapture.Contains("Notification: Title | Message", LogLevel.Warning));
        Assert.IsType<LogNotifier>(DBusNotifier.Create(null));
        Assert.IsType<LogNotifier>(DBusNotifier.Create(" "));
        (notifier as IDisposable)?.Dispose();
    }

    private static async Task WaitFor(HeadlessHost host, ISystemNotifier notifier, Func<bool> condition)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(20), "no outcome: " + string.Join(" / ", host.LogCapture.Messages()));
            await Task.Delay(20);
            notifier.Update();
        }
    }

    private sealed class FakeNotificationService : IPathMethodHandler
    {
        public ConcurrentQueue<(string App, string Summary, string Body)> Received { get; } = new();

        public string Path => DBusNotifier.OBJECT_PATH;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "Notify" || context.Request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return default;
            }

            var reader = context.Request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            Received.Enqueue((app, summary, body));
            using var writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(7);
            context.Reply(writer.CreateMessage());
            return default;
        }
    }

    private sealed class PrivateBus : IDisposable
    {
        private readonly Process _daemon;
        private readonly string _folder;

        private PrivateBus(Process daemon, string folder, string address)
        {
            _daemon = daemon;
            _folder = folder;
            Address = address;
        }

        public string Address { get; }

        public static async Task<PrivateBus> StartAsync()
        {
            var folder = Directory.CreateTempSubdirectory("concentric-bus-").FullName;
            var start = new ProcessStartInfo(SessionBusFactAttribute.DAEMON) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + System.IO.Path.Combine(folder, "bus") })
            {
                start.ArgumentList.Add(argument);
            }

            var daemon = Process.Start(start)!;
            var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            return new PrivateBus(daemon, folder, address!.Trim());
        }

        public void Dispose()
        {
            _daemon.Kill();
            _daemon.WaitForExit();
            _daemon.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
