using Concentric.Engine;

namespace Concentric.Tests.Engine;

/// <summary>The log kept within bounds: the previous run's log and a run's full log go aside, one file deep.</summary>
public sealed class FileRotationTests : IDisposable
{
    private static readonly DateTime _time = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-rotation-" + Guid.NewGuid().ToString("N"));

    public FileRotationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Number(string line) => int.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_log_that_reaches_its_cap_goes_aside_and_the_two_files_hold_the_latest_lines_in_order()
    {
        // A folder that is not there yet is made.
        var path = Path.Combine(_folder, "logs", "concentric.log");
        const int CAP = 2000;
        using (var sink = new FileLogSink(path, maxBytes: CAP))
        {
            for (var i = 0; i < 200; i++)
            {
                // Entries with an exception take more than one line, and count whole.
                sink.Write(new LogEntry(LogLevel.Info, $"line {i}", i % 10 == 0 ? new InvalidOperationException($"failure {i}") : null, i, _time));
            }
        }

        var live = File.ReadAllLines(path);
        var previous = File.ReadAllLines(FileRotation.PreviousPath(path));
        Assert.True(new FileInfo(path).Length < CAP, "the live log is under its cap");
        Assert.InRange(new FileInfo(FileRotation.PreviousPath(path)).Length, CAP, CAP + 100);
        // Nothing between the two files is lost, and the last line written is the live file's last.
        var numbers = previous.Concat(live).Where(line => line.Contains("[INFO] line ", StringComparison.Ordinal)).Select(Number).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(199, numbers[^1]);
        Assert.Contains("System.InvalidOperationException: failure 190", live);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
    }

    [Theory]
    // Two lines of 38 bytes each fill a cap of 76 exactly: the file goes aside at once.
    [InlineData(76, 0, 2)]
    [InlineData(77, 2, 0)]
    public void A_log_goes_aside_as_soon_as_it_reaches_its_cap(int cap, int liveLines, int previousLines)
    {
        var path = Path.Combine(_folder, "concentric.log");
        using (var sink = new FileLogSink(path, maxBytes: cap))
        {
            sink.Write(new LogEntry(LogLevel.Info, "first", null, 1, _time));
            sink.Write(new LogEntry(LogLevel.Info, "other", null, 2, _time));
        }

        Assert.Equal(liveLines, File.ReadAllLines(path).Length);
        Assert.Equal(previousLines, File.Exists(FileRotation.PreviousPath(path)) ? File.ReadAllLines(FileRotation.PreviousPath(path)).Length : 0);
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_logged_for_a_reader_beside_the_game()
    {
        var path = Path.Combine(_folder, "concentric.log");
        using var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Info, "at once", null, 1, _time));

        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        Assert.Equal("2027-01-04T10:00:00.000Z [INFO] at once", reader.ReadLine());
    }

    [Fact]
    public void An_older_builds_huge_log_goes_aside_whole_at_the_start_and_the_new_log_starts_empty()
    {
        var path = Path.Combine(_folder, "concentric.log");
        using (var old = new FileStream(path, FileMode.Create))
        {
            old.Write("the oldest line\n"u8);
            old.SetLength(60L * 1024 * 1024);
        }

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Info, "new run", null, 1, _time));
        }

        Assert.Equal(new[] { "2027-01-04T10:00:00.000Z [INFO] new run" }, File.ReadAllLines(path));
        Assert.Equal(60L * 1024 * 1024, new FileInfo(FileRotation.PreviousPath(path)).Length);
        using var kept = new StreamReader(FileRotation.PreviousPath(path));
        Assert.Equal("the oldest line", kept.ReadLine());
    }

    [Fact]
    public void Rotating_replaces_the_previous_file_and_a_missing_file_is_no_problem()
    {
        var path = Path.Combine(_folder, "journal.jsonl");
        File.WriteAllText(FileRotation.PreviousPath(path), "older");
        File.WriteAllText(path, "newer");

        if (!OperatingSystem.IsWindows())
        {
            // An older build's file, readable by everyone.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        Assert.True(FileRotation.Rotate(path, out var problem));
        Assert.Null(problem);
        Assert.False(File.Exists(path));
        Assert.Equal("newer", File.ReadAllText(FileRotation.PreviousPath(path)));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FileRotation.PreviousPath(path)));
        }

        Assert.True(FileRotation.Rotate(path, out _));
        Assert.Equal("newer", File.ReadAllText(FileRotation.PreviousPath(path)));
        Assert.Equal(0, FileRotation.Length(path));
        Assert.Equal(5, FileRotation.Length(FileRotation.PreviousPath(path)));

        // Something in the way of the previous file: the live one stays as it is, and says why.
        File.WriteAllText(path, "live");
        File.Delete(FileRotation.PreviousPath(path));
        Directory.CreateDirectory(FileRotation.PreviousPath(path));
        Assert.False(FileRotation.Rotate(path, out problem));
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal("live", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_log_that_cannot_be_set_aside_stops_the_file_and_not_the_game()
    {
        var path = Path.Combine(_folder, "concentric.log");
        using var sink = new FileLogSink(path, maxBytes: 60);
        Directory.CreateDirectory(FileRotation.PreviousPath(path));
        sink.Write(new LogEntry(LogLevel.Info, "first line, long enough to fill the cap at once", null, 1, _time));
        sink.Write(new LogEntry(LogLevel.Info, "not kept", null, 2, _time));

        Assert.False(sink.IsOpen);
        Assert.Equal(new[] { "2027-01-04T10:00:00.000Z [INFO] first line, long enough to fill the cap at once" }, File.ReadAllLines(path));
    }
}
