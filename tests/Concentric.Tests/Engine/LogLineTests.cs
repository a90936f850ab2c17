using System.Globalization;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.Engine;

/// <summary>
/// Log lines are formatted into a reused buffer. They must read exactly as the formatted string would,
/// and no reuse may change a line that a sink or a listener has not finished with, or one that is kept.
/// </summary>
public sealed class LogLineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string Last => _host.LogCapture.Entries[^1].Message;

    [Fact]
    public void A_typed_line_reads_as_the_invariant_format_of_its_arguments_gives_it()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            LogLine.Write(LogLevel.Info, "[P] ", "{0} {1:F2} [{2}]", ViewName.NoInternetDialog, 1.5f, (string?)null);
            Assert.Equal("[P] NoInternetDialog 1.50 []", Last);
            LogLine.Write(LogLevel.Info, "[P] ", "{0}", true);
            Assert.Equal("[P] True", Last);
            LogLine.Write(LogLevel.Warning, "[P] ", "{1}/{0}", -12, 3.25);
            Assert.Equal("[P] 3.25/-12", Last);
            Assert.Equal(LogLevel.Warning, _host.LogCapture.Entries[^1].Level);
            LogLine.Write(LogLevel.Error, "", "id {0}", 7L);
            Assert.Equal("id 7", Last);

            // Without arguments the text is not a format: its braces stay.
            LogLine.Write(LogLevel.Info, "[P] ", "{0} stays");
            Assert.Equal("[P] {0} stays", Last);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(300)]
    [InlineData(5000)]
    [InlineData(40_000)]
    public void A_line_longer_than_the_buffer_is_written_whole(int length)
    {
        var longText = new string('x', length - 1) + "y";
        LogLine.Write(LogLevel.Info, "[P] ", "<{0}>", longText);
        Assert.Equal("[P] <" + longText + ">", Last);
        LogLine.Write(LogLevel.Info, "[P] ", longText);
        Assert.Equal("[P] " + longText, Last);

        // The buffer that follows a huge line still makes short lines right.
        LogLine.Write(LogLevel.Info, "[P] ", "short {0}", 1);
        Assert.Equal("[P] short 1", Last);
    }

    [Fact]
    public void A_bad_format_fails_as_the_string_format_would()
    {
        Assert.Throws<FormatException>(() => LogLine.Write(LogLevel.Info, "", "{1}", 1));
        Assert.Throws<FormatException>(() => LogLine.Write(LogLevel.Info, "", "{0", 1));
        LogLine.Write(LogLevel.Info, "", "after {0}", 2);
        Assert.Equal("after 2", Last);
    }

    [Fact]
    public void A_line_logged_by_a_sink_while_another_is_written_leaves_the_first_whole()
    {
        var seen = new List<string>();
        var nested = new NestingSink(() => LogLine.Write(LogLevel.Info, "[N] ", "inner {0} {1}", "line", 22));
        _host.Runtime.Log.RemoveSink(_host.LogCapture);
        _host.Runtime.Log.AddSink(nested);
        _host.Runtime.Log.AddSink(_host.LogCapture);
        _host.Runtime.Log.EntryWritten += entry => seen.Add(entry.Message);

        LogLine.Write(LogLevel.Info, "[O] ", "outer {0} {1}", "first", 11);

        Assert.Equal(new[] { "[N] inner line 22", "[O] outer first 11" }, _host.LogCapture.Messages().TakeLast(2));
        Assert.Equal(new[] { "[N] inner line 22", "[O] outer first 11" }, seen.TakeLast(2));
    }

    [Fact]
    public void Kept_entries_keep_their_text_when_the_next_lines_reuse_the_buffer()
    {
        var before = _host.LogCapture.Entries.Count;
        LogLine.Write(LogLevel.Info, "[P] ", "one {0}", 1);
        LogLine.Write(LogLevel.Info, "[P] ", "two {0}", 2);
        LogLine.Write(LogLevel.Info, "[P] ", "three");

        Assert.Equal(new[] { "[P] one 1", "[P] two 2", "[P] three" }, _host.LogCapture.Messages().Skip(before));
    }

    [Fact]
    public void The_file_log_has_one_line_per_entry_with_its_time_and_level()
    {
        var path = Path.Combine(_host.DataFolder, "lines.log");
        var time = new DateTime(2026, 12, 26, 3, 4, 5, 678, DateTimeKind.Utc);
        var longText = new string('z', 700);
        var buffer = "reused buffer".ToCharArray();
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Info, "plain", null, 1, time));
            sink.Write(new LogEntry(LogLevel.Warning, buffer.AsMemory(0, 6), null, 2, time));
            sink.Write(new LogEntry(LogLevel.Info, longText, null, 3, time));
            sink.Write(new LogEntry(LogLevel.Error, "failed", new InvalidOperationException("boom"), 4, time));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal("2026-12-26T03:04:05.678Z [INFO] plain", lines[0]);
        Assert.Equal("2026-12-26T03:04:05.678Z [WARN] reused", lines[1]);
        Assert.Equal("2026-12-26T03:04:05.678Z [INFO] " + longText, lines[2]);
        Assert.Equal("2026-12-26T03:04:05.678Z [ERROR] failed", lines[3]);
        Assert.Equal("System.InvalidOperationException: boom", lines[4]);
        Assert.Equal(5, lines.Length);
    }

    /// <summary>Logs a line of its own while the first entry it sees is written.</summary>
    private sealed class NestingSink(Action log) : ILogSink
    {
        private bool _done;

        public void Write(in LogEntry entry)
        {
            if (!_done)
            {
                _done = true;
                log();
            }
        }
    }
}
