using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;

namespace Concentric.Tests.Services;

/// <summary>The desktop stand-in on its own, with a clock the test moves.</summary>
public class LocalNotificationPluginTests : IDisposable
{
    private static readonly DateTime _start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost _host = new();
    private readonly List<string> _shown = new();
    private DateTime _now = _start;

    private string PendingFile => Path.Combine(_host.DataFolder, LocalNotificationPlugin.FILE_NAME);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_list_written_as_the_file_reads_back_the_same_and_the_file_the_plugin_keeps_is_that_text()
    {
        var plugin = Plugin();
        plugin.SendNotification(7, TimeSpan.FromDays(1), "Come back", "\u0e01 waits", new Color(0.25f, 0.5f, 1f, 0.75f), "icon");
        plugin.SendNotification(8, TimeSpan.FromDays(2), "", "", Color.White, "default");
        var bytes = LocalNotificationPlugin.Serialize(plugin.Pending);
        Assert.Equal(File.ReadAllBytes(PendingFile), bytes);

        var read = new List<LocalNotificationPending>();
        Assert.Null(LocalNotificationPlugin.Parse(bytes, read));
        Assert.Equal(plugin.Pending, read);
    }

    [Theory]
    [InlineData(LocalNotificationPlugin.MAX_PENDING, null)]
    [InlineData(LocalNotificationPlugin.MAX_PENDING + 1, "it holds more than 256 notifications")]
    public void A_file_holds_at_most_the_pending_limit(int count, string? problem)
    {
        var list = Enumerable.Range(0, count).Select(id => new LocalNotificationPending(id, _start, "t", "", Color.White, "default"));
        var read = new List<LocalNotificationPending>();
        Assert.Equal(problem, LocalNotificationPlugin.Parse(LocalNotificationPlugin.Serialize(list), read));
        Assert.Equal(problem == null ? count : 0, read.Count);
    }

    [Fact]
    public void A_repeated_id_in_the_file_keeps_its_last_entry()
    {
        var read = new List<LocalNotificationPending>();
        Assert.Null(LocalNotificationPlugin.Parse(LocalNotificationPlugin.Serialize(new[]
        {
            new LocalNotificationPending(3, _start, "first", "", Color.White, "default"),
            new LocalNotificationPending(3, _start, "again", "", Color.White, "default"),
        }), read));
        Assert.Equal("again", Assert.Single(read).Title);
    }

    [Fact]
    public void Notifications_show_in_the_order_they_fall_due_and_the_file_follows_what_is_left()
    {
        var plugin = Plugin();
        plugin.SendNotification(1, TimeSpan.FromMinutes(10), "late", "", Color.White, "default");
        plugin.SendNotification(2, TimeSpan.FromMinutes(5), "early", "", Color.White, "default");
        plugin.SendNotification(3, TimeSpan.FromMinutes(-5), "now", "", Color.White, "default");
        plugin.SendNotification(4, TimeSpan.FromHours(1), "later", "", Color.White, "default");
        plugin.SendNotification(5, TimeSpan.Zero, "at once", "", Color.White, "default");
        plugin.SendNotification(2, TimeSpan.FromMinutes(8), "early, moved", "", Color.White, "default");

        plugin.Update();
        Assert.Equal(new[] { "now", "at once" }, _shown);

        var written = File.GetLastWriteTimeUtc(PendingFile);
        plugin.Update();
        Assert.Equal(written, File.GetLastWriteTimeUtc(PendingFile));

        _now = _start + TimeSpan.FromMinutes(20);
        plugin.Update();
        Assert.Equal(new[] { "now", "at once", "early, moved", "late" }, _shown);

        _now = _start;
        Assert.Equal(new[] { 4 }, Plugin().Pending.Select(pending => pending.Id));
    }

    [Fact]
    public void A_far_delay_and_long_texts_are_kept_within_bounds_across_a_restart()
    {
        var plugin = Plugin();
        var longText = new string('x', LocalNotificationPlugin.MAX_TEXT_LENGTH + 10);
        plugin.SendNotification(7, TimeSpan.MaxValue, longText, longText, new Color(0f, 0.5f, 1f, 1f), "default");

        var kept = Assert.Single(Plugin().Pending);
        Assert.Equal(DateTime.MaxValue, kept.DueUtc);
        Assert.Equal(LocalNotificationPlugin.MAX_TEXT_LENGTH, kept.Title.Length);
        Assert.Equal(LocalNotificationPlugin.MAX_TEXT_LENGTH, kept.Message.Length);
        Assert.Equal(new Color(0f, 0.5f, 1f, 1f), kept.SmallIconColor);
    }

    [Fact]
    public void Cancelling_what_is_not_pending_writes_nothing_and_what_cannot_be_saved_is_kept_and_reported()
    {
        var plugin = Plugin();
        plugin.Cancel(3);
        plugin.CancelAll();
        Assert.False(File.Exists(PendingFile));
        Assert.Empty(_host.LogCapture.Messages(LogLevel.Warning));

        // A folder in the temporary file's place, which cannot be moved aside: a file holds the name of the folder for damaged copies.
        Directory.CreateDirectory(PendingFile + ".tmp");
        File.WriteAllText(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME), "in the way");
        plugin.SendNotification(3, TimeSpan.FromHours(1), "kept", "", Color.White, "default");

        Assert.Single(plugin.Pending);
        Assert.Contains(_host.LogCapture.Messages(LogLevel.Warning), message => message.Contains("could not be saved"));
    }

    private LocalNotificationPlugin Plugin() => new(_host.DataFolder, new Recorder(_shown), () => _now);

    private sealed class Recorder(List<string> shown) : ISystemNotifier
    {
        public void Show(string title, string message) => shown.Add(title);

        public void Update()
        {
        }
    }
}
