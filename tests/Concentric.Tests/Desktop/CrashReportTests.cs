using Concentric.Desktop;
using Concentric.Engine;

namespace Concentric.Tests.Desktop;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("data in '/home/ann/.local/share/concentric'", "/home/ann", "data in '~/.local/share/concentric'")]
    [InlineData("/home/ann", "/home/ann", "~")]
    [InlineData("/home/ann/", "/home/ann/", "~/")]
    [InlineData("at Main() in /home/ann/src/a.cs:line 3 and /home/ann/b", "/home/ann", "at Main() in ~/src/a.cs:line 3 and ~/b")]
    // Another user's home that only starts the same is left as it is.
    [InlineData("/home/anna/x and /home/ann.old", "/home/ann", "/home/anna/x and /home/ann.old")]
    [InlineData("'/home/ann' ok", "/home/ann", "'~' ok")]
    [InlineData("C:\\Users\\ann\\AppData", "C:\\Users\\ann", "~\\AppData")]
    // No home, or the root as home, hides nothing.
    [InlineData("/home/ann/x", null, "/home/ann/x")]
    [InlineData("/usr/lib", "/", "/usr/lib")]
    public void The_home_folder_shows_as_a_tilde_where_it_starts_a_path(string text, string? home, string expected) =>
        Assert.Equal(expected, HomeFolder.Redact(text, home));

    [Fact]
    public void A_report_names_the_version_the_system_the_stack_and_the_last_lines_of_the_log()
    {
        Exception thrown;
        try
        {
            throw new InvalidOperationException("the board broke in /home/ann/game");
        }
        catch (InvalidOperationException exception)
        {
            thrown = exception;
        }

        var text = CrashReport.Compose(thrown, "1.2.3", new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc), new[] { "first line", "data in '/home/ann/d'" }, "/home/ann");

        Assert.StartsWith("Concentric crash report", text);
        Assert.Contains("Version: 1.2.3", text);
        Assert.Contains("Time: 2027-01-04T10:00:00Z", text);
        Assert.Contains($"Thread: {Environment.CurrentManagedThreadId}", text);
        Assert.Contains($"{Environment.NewLine}{Environment.NewLine}System.InvalidOperationException: ", text);
        Assert.Contains($"{Environment.NewLine}{Environment.NewLine}Last lines of the log", text);
        Assert.Contains($"System: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}", text);
        Assert.Contains("System.InvalidOperationException: the board broke in ~/game", text);
        Assert.Contains(nameof(A_report_names_the_version_the_system_the_stack_and_the_last_lines_of_the_log), text);
        Assert.Contains("Last lines of the log (2):\nfirst line\ndata in '~/d'\n".ReplaceLineEndings(), text);
        Assert.DoesNotContain("/home/ann", text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("sound")]
    public void A_report_names_the_thread_that_failed(string? name)
    {
        string? text = null;
        int id = 0;
        var thread = new Thread(() =>
        {
            id = Environment.CurrentManagedThreadId;
            text = CrashReport.Compose(new InvalidOperationException("x"), "1", DateTime.UnixEpoch, Array.Empty<string>(), null);
        });
        if (name != null)
        {
            thread.Name = name;
        }

        thread.Start();
        thread.Join();

        var line = text!.Split(Environment.NewLine).Single(l => l.StartsWith("Thread: ", StringComparison.Ordinal));
        Assert.Equal(name == null ? $"Thread: {id}" : $"Thread: {id} ({name})", line);
    }

    [Fact]
    public void A_written_report_is_private_and_the_next_start_is_told_of_it_once()
    {
        var log = Path.Combine(_folder, "concentric.log");
        File.WriteAllLines(log, new[] { "before", "the last thing" });

        var path = CrashReport.Write(_folder, new InvalidOperationException("boom"), log, new DateTime(2027, 1, 4, 10, 0, 0, 5, DateTimeKind.Utc));

        Assert.Equal(Path.Combine(_folder, CrashReport.FOLDER, "crash-20270104-100000-005.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("System.InvalidOperationException: boom", text);
        Assert.Contains("before\nthe last thing\n".ReplaceLineEndings(), text);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path!));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, CrashReport.FOLDER, CrashReport.UNREAD_FILE)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_folder, CrashReport.FOLDER)));
        }

        Assert.Equal(path, CrashReport.TakeUnread(_folder));
        Assert.Null(CrashReport.TakeUnread(_folder));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_report_file_written_over_an_open_one_becomes_private_too()
    {
        var folder = Path.Combine(_folder, CrashReport.FOLDER);
        Directory.CreateDirectory(folder);
        var stamp = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);
        var old = Path.Combine(folder, "crash-20270104-100000-000.txt");
        File.WriteAllText(old, "someone's");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(old, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        }

        Assert.Equal(old, CrashReport.Write(_folder, new InvalidOperationException("again"), Path.Combine(_folder, "none.log"), stamp));
        Assert.Contains("Last lines of the log (0):", File.ReadAllText(old));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(old));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("crash-20270101-000000-000.txt")]
    // The marker names a file in the folder, never a path elsewhere.
    [InlineData("../../passwd")]
    public void A_marker_naming_no_report_tells_of_nothing_and_goes(string marker)
    {
        var folder = Path.Combine(_folder, CrashReport.FOLDER);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(_folder, "passwd"), "not a report");
        File.WriteAllText(Path.Combine(folder, CrashReport.UNREAD_FILE), marker);

        Assert.Null(CrashReport.TakeUnread(_folder));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void The_log_tail_is_read_from_the_end_of_a_long_log_without_a_broken_first_line()
    {
        var log = Path.Combine(_folder, "long.log");
        File.WriteAllLines(log, Enumerable.Range(0, 20000).Select(i => $"line {i} " + new string('x', i % 37)));

        var tail = CrashReport.LogTail(_folder, log, 5);

        Assert.Equal(Enumerable.Range(19995, 5).Select(i => $"line {i} " + new string('x', i % 37)), tail);
        var wide = CrashReport.LogTail(_folder, log, 100000);
        Assert.True(wide.Count < CrashReport.LOG_TAIL_BYTES / 8, "a long log is read from its end only");
        Assert.StartsWith("line ", wide[0]);
        Assert.Empty(CrashReport.LogTail(_folder, Path.Combine(_folder, "missing.log"), 5));

        // A last line longer than the part read is no line at all.
        File.WriteAllText(log, new string('y', CrashReport.LOG_TAIL_BYTES * 2));
        Assert.Empty(CrashReport.LogTail(_folder, log, 5));
    }

}
