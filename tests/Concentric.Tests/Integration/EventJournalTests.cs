using System.Text.Json;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Integration;

/// <summary>A local SDK's outbox: what reaches its file, in which order, and what a failed write keeps.</summary>
public sealed class EventJournalTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string PathIn(params string[] parts) => Path.Combine(new[] { _host.DataFolder }.Concat(parts).ToArray());

    private static void Add(EventJournal journal, string name, int session = 1, string? profile = null) =>
        journal.Add(name, new[] { new KeyValuePair<string, object?>("n", name.Length) }, session, profile);

    private static List<string> Names(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_journal_at_its_cap_goes_aside_before_the_next_lines_and_nothing_between_the_two_is_lost(bool keepOpen)
    {
        var path = PathIn("analytics", "out.jsonl");
        const int CAP = 3000;
        var journal = new EventJournal(path, maxBytes: CAP);
        for (var i = 0; i < 120; i++)
        {
            Add(journal, $"e{i}");
            journal.Flush(keepOpen);
        }

        journal.Close();
        Assert.True(new FileInfo(path).Length < CAP, "the live journal is under its cap");
        Assert.InRange(new FileInfo(path + ".prev").Length, CAP, CAP + 200);
        var names = Names(path + ".prev").Concat(Names(path)).Select(name => int.Parse(name[1..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(names[0], names.Count), names);
        Assert.Equal(119, names[^1]);
    }

    [Theory]
    // One line fills a cap of its own length exactly: the next line starts a new file.
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 0)]
    public void A_journal_goes_aside_once_it_has_reached_its_cap(int beyond, int live, int previous)
    {
        var path = PathIn("analytics", "out.jsonl");
        var probe = new EventJournal(PathIn("analytics", "probe.jsonl"));
        Add(probe, "a");
        probe.Flush();
        var journal = new EventJournal(path, maxBytes: new FileInfo(PathIn("analytics", "probe.jsonl")).Length + beyond);
        Add(journal, "a");
        journal.Flush(keepOpen: true);
        Add(journal, "a");
        journal.Flush(keepOpen: true);
        journal.Close();

        Assert.Equal(live, File.ReadAllLines(path).Length);
        Assert.Equal(previous, File.Exists(path + ".prev") ? File.ReadAllLines(path + ".prev").Length : 0);
    }

    [Fact]
    public void A_full_journal_that_cannot_be_set_aside_says_so_once_and_keeps_every_line()
    {
        var path = PathIn("analytics", "out.jsonl");
        // Something in the way of the previous file: the move fails.
        Directory.CreateDirectory(path + ".prev");
        var journal = new EventJournal(path, maxBytes: 10);
        for (var i = 0; i < 5; i++)
        {
            Add(journal, $"e{i}");
            journal.Flush();
        }

        Assert.Equal(new[] { "e0", "e1", "e2", "e3", "e4" }, Names(path));
        Assert.Single(_host.LogCapture.Messages(), message => message.Contains("is full and cannot be set aside"));
    }

    [Fact]
    public void Flushes_append_in_order_and_an_open_file_takes_the_next_flush_too()
    {
        var path = PathIn("analytics", "out.jsonl");
        var journal = new EventJournal(path);
        Add(journal, "a");
        Add(journal, "b");
        journal.Flush(keepOpen: true);
        Add(journal, "c");
        journal.Flush(keepOpen: true);
        journal.Flush();
        // A new journal on the same file adds to it; it never starts it anew.
        var second = new EventJournal(path);
        Add(second, "d", session: 2, profile: "p");
        second.Flush();

        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(path));
        Assert.Equal(0, second.Buffered);
        var last = JsonDocument.Parse(File.ReadAllLines(path)[3]).RootElement;
        Assert.Equal((2, "p"), (last.GetProperty("session").GetInt32(), last.GetProperty("profile").GetString()));
        Assert.False(JsonDocument.Parse(File.ReadAllLines(path)[0]).RootElement.TryGetProperty("profile", out _));
    }

    [Fact]
    public void A_write_that_fails_keeps_every_line_warns_once_and_the_next_good_flush_writes_them()
    {
        // A file where the folder should be: nothing can be written until it goes.
        var blocker = PathIn("analytics");
        File.WriteAllText(blocker, "");
        var path = PathIn("analytics", "out.jsonl");
        var journal = new EventJournal(path);
        Add(journal, "a");
        journal.Flush();
        Add(journal, "b");
        journal.Flush();

        Assert.Equal(2, journal.Buffered);
        Assert.Single(_host.LogCapture.Messages(), message => message.Contains("could not be written"));

        File.Delete(blocker);
        journal.Flush();
        Assert.Equal(new[] { "a", "b" }, Names(path));
        Assert.Equal(0, journal.Buffered);

        // A write that fails again after one that went through is news: it warns again.
        Directory.Delete(PathIn("analytics"), recursive: true);
        File.WriteAllText(blocker, "");
        Add(journal, "x");
        journal.Flush();
        Assert.Equal(2, _host.LogCapture.Messages().Count(message => message.Contains("could not be written")));
        File.Delete(blocker);
        journal.Flush();
        Assert.Equal(new[] { "x" }, Names(path));

        // The folder goes after it was made: the failed flush makes it again next time.
        Directory.Delete(PathIn("analytics"), recursive: true);
        Add(journal, "c");
        journal.Flush();
        journal.Flush();
        Assert.Equal(new[] { "c" }, Names(path));

        // So does a folder removed while the file is held open between flushes.
        Add(journal, "d");
        journal.Flush(keepOpen: true);
        Directory.Delete(PathIn("analytics"), recursive: true);
        Add(journal, "e");
        journal.Flush(keepOpen: true);
        Assert.Equal(new[] { "e" }, Names(path));
        journal.Close();
    }

    [Fact]
    public void A_full_outbox_drops_its_oldest_event_and_says_so()
    {
        var path = PathIn("out.jsonl");
        var journal = new EventJournal(path);
        for (var i = 0; i <= EventJournal.MAX_BUFFERED; i++)
        {
            Add(journal, "e" + i);
        }

        Assert.Equal(EventJournal.MAX_BUFFERED, journal.Buffered);
        Assert.Single(_host.LogCapture.Messages(), message => message.Contains("is full; the oldest event was dropped"));
        journal.Flush();
        var names = Names(path);
        Assert.Equal(("e1", "e" + EventJournal.MAX_BUFFERED), (names[0], names[^1]));
    }

    /// <summary>The handles this process holds on the file, as Linux lists them.</summary>
    private static int OpenHandles(string path) =>
        Directory.GetFiles("/proc/self/fd").Count(fd =>
        {
            try
            {
                return new FileInfo(fd).LinkTarget == path;
            }
            catch (IOException)
            {
                return false;
            }
        });

    [SkippableFact]
    public void The_file_is_held_only_between_flushes_that_keep_it_open_and_nothing_to_write_makes_no_file()
    {
        Skip.IfNot(Directory.Exists("/proc/self/fd"), "No /proc/self/fd here to list the open files.");
        var path = PathIn("analytics", "out.jsonl");
        var journal = new EventJournal(path);
        journal.Flush();
        journal.Flush(keepOpen: true);
        Assert.False(File.Exists(path));

        Add(journal, "a");
        journal.Flush(keepOpen: true);
        Add(journal, "b");
        journal.Flush(keepOpen: true);
        journal.Flush(keepOpen: true);
        Assert.Equal(1, OpenHandles(path));
        // A plain flush lets the file go even with nothing left to write.
        journal.Flush();
        Assert.Equal(0, OpenHandles(path));

        Add(journal, "c");
        journal.Flush();
        Assert.Equal(0, OpenHandles(path));
        Add(journal, "d");
        journal.Flush(keepOpen: true);
        journal.Close();
        Assert.Equal(0, OpenHandles(path));
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(path));
    }
}
