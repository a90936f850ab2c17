using System.Diagnostics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.Services;

public class LocalNotificationTests : IDisposable
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("concentric-notify-").FullName;
    private readonly RecordingNotifier _shown = new();
    private HeadlessHost? _host;

    private static LocalNotificationService Service => App.Get<LocalNotificationService>()!;

    private string PendingFile => Path.Combine(_dataFolder, LocalNotificationPlugin.FILE_NAME);

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void The_same_kind_twice_leaves_the_later_one_and_removing_a_kind_that_is_not_pending_changes_nothing()
    {
        Boot();
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromHours(24), "");
        Service.AddNotification(LocalNotificationType.NextDayLaunch48, TimeSpan.FromHours(48), "");
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromHours(30), "");

        var pending = Service.Plugin.Pending;
        Assert.Equal(new[] { 6, 5 }, pending.Select(entry => entry.Id));
        Assert.Equal(_host!.Clock.UtcNow + TimeSpan.FromHours(30), pending[1].DueUtc);

        var before = File.ReadAllBytes(PendingFile);
        var written = File.GetLastWriteTimeUtc(PendingFile);
        Service.RemoveNotification(LocalNotificationType.KeyBankFull);
        Assert.Equal(2, Service.Plugin.Pending.Count);
        Assert.Equal(before, File.ReadAllBytes(PendingFile));
        Assert.Equal(written, File.GetLastWriteTimeUtc(PendingFile));

        Service.RemoveNotification(LocalNotificationType.NextDayLaunch48);
        Assert.Equal(new[] { 5 }, Service.Plugin.Pending.Select(entry => entry.Id));
        Service.CancelAllLocalNotification();
        Assert.Empty(Service.Plugin.Pending);
    }

    [Fact]
    public void A_restart_keeps_the_pending_list_and_drops_what_fell_due_while_the_game_was_closed()
    {
        Boot();
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromHours(24), "");
        Service.AddNotification(LocalNotificationType.NextDayLaunch48, TimeSpan.FromHours(48), "");
        var before = Service.Plugin.Pending.ToList();

        Restart(TimeSpan.FromHours(1));
        Assert.Equal(before, Service.Plugin.Pending);

        Restart(TimeSpan.FromHours(30));
        Assert.Equal(new[] { 6 }, Service.Plugin.Pending.Select(entry => entry.Id));
        Assert.Empty(_shown.Shown);
    }

    [Fact]
    public void One_that_falls_due_while_the_game_runs_is_shown_once_with_its_localized_texts()
    {
        Boot();
        Service.AddNotification(LocalNotificationType.NextDayLaunch48, TimeSpan.FromSeconds(2), "unused");
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromSeconds(1), "unused");

        _host!.AdvanceTime(0.9);
        Assert.Empty(_shown.Shown);
        _host.AdvanceTime(1.2);

        var locale = App.Get<ILocaleService>()!;
        string Text(string id) => locale.GetString(id) is { Length: > 0 } text ? text : id;
        Assert.Equal(new[]
        {
            (Text("ids_notification_comeback_title"), Text("ids_notification_comeback_24_message")),
            (Text("ids_notification_comeback_title"), Text("ids_notification_comeback_48_message")),
        }, _shown.Shown);
        Assert.Empty(Service.Plugin.Pending);
        Restart(TimeSpan.Zero);
        Assert.Empty(Service.Plugin.Pending);
    }

    [Fact]
    public void A_kind_the_settings_do_not_list_is_not_scheduled_and_says_so()
    {
        Boot();
        Service.AddNotification(LocalNotificationType.ChestOpen, TimeSpan.FromHours(1), "");

        Assert.Empty(Service.Plugin.Pending);
        Assert.Contains(_host!.LogCapture.Messages(LogLevel.Warning), message => message.Contains("ChestOpen"));
    }

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{\"format\":"u8.ToArray() },
        { "another format", """{"format":"other","version":1,"pending":[]}"""u8.ToArray() },
        { "a newer version", """{"format":"concentric-notifications","version":2,"pending":[]}"""u8.ToArray() },
        { "an id that is text", """{"format":"concentric-notifications","version":1,"pending":[{"id":"5","due":"2026-01-16T12:00:00.0000000Z","title":"t","message":"m","color":[1,1,1,1],"smallIcon":"default"}]}"""u8.ToArray() },
        { "a colour out of range", """{"format":"concentric-notifications","version":1,"pending":[{"id":5,"due":"2026-01-16T12:00:00.0000000Z","title":"t","message":"m","color":[1,1,1e400,1],"smallIcon":"default"}]}"""u8.ToArray() },
        { "a date that is none", """{"format":"concentric-notifications","version":1,"pending":[{"id":5,"due":"tomorrow","title":"t","message":"m","color":[1,1,1,1],"smallIcon":"default"}]}"""u8.ToArray() },
        { "bytes that are not text", [0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x31, 0x7D] },
        { "too large", new byte[LocalNotificationPlugin.MAX_FILE_BYTES + 1] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_pending_file_is_moved_aside_with_a_warning_and_scheduling_goes_on(string kind, byte[] bytes)
    {
        File.WriteAllBytes(PendingFile, bytes);

        Boot();

        Assert.Empty(Service.Plugin.Pending);
        Assert.Contains(_host!.LogCapture.Messages(LogLevel.Warning), message => message.Contains(LocalNotificationPlugin.FILE_NAME));
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(_dataFolder, DamagedText.FOLDER_NAME)));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromHours(1), kind);
        Restart(TimeSpan.Zero);
        Assert.Single(Service.Plugin.Pending);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task A_special_file_in_its_place_neither_hangs_nor_fills_memory(string kind)
    {
        if (kind == "pipe")
        {
            using var mkfifo = Process.Start("mkfifo", PendingFile);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(PendingFile, "/dev/zero");
        }

        await Task.Run(() => Boot()).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(Service.Plugin.Pending);
        Assert.Contains(_host!.LogCapture.Messages(LogLevel.Warning), message => message.Contains(LocalNotificationPlugin.FILE_NAME));
        Service.AddNotification(LocalNotificationType.NextDayLaunch24, TimeSpan.FromHours(1), "");
        Assert.Single(Service.Plugin.Pending);
    }

    private void Boot(TimeSpan? later = null)
    {
        var start = new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc) + (later ?? TimeSpan.Zero);
        _host = GameHost.Start(host => host.Runtime.Platform.Notifier = _shown, options: new HeadlessOptions { DataFolder = _dataFolder, StartUtc = start });
        _host.RunUntil(GameHost.IsRunning, 60, "all subsystems Running");
    }

    private void Restart(TimeSpan later)
    {
        var now = _host!.Clock.UtcNow;
        _host.Dispose();
        _host = null;
        Boot(now - new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc) + later);
    }

    private sealed class RecordingNotifier : ISystemNotifier
    {
        public List<(string Title, string Message)> Shown { get; } = new();

        public void Show(string title, string message) => Shown.Add((title, message));

        public void Update()
        {
        }
    }
}
