using System.Text;
using System.Text.Json;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;

namespace Concentric.Tests.Integration;

/// <summary>A long-lived install stays bounded: journals an older build left too large are set aside as the game starts writing.</summary>
public sealed class JournalRotationTests : IDisposable
{
    private const long OLD_SIZE = 60L * 1024 * 1024;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-journals-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>About 60 MB of events, as an older build wrote them, with a first and a last one to find again.</summary>
    private static void WriteOldJournal(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 20);
        var filler = Encoding.UTF8.GetBytes("""{"event":"level_up","params":{"level":{"kind":"int","value":2}},"timestamp":"2026-01-01T00:00:00.000Z","session":1}""" + "\n");
        file.Write(Encoding.UTF8.GetBytes("""{"event":"oldest","params":{},"timestamp":"2026-01-01T00:00:00.000Z","session":1}""" + "\n"));
        while (file.Length < OLD_SIZE - 200)
        {
            file.Write(filler);
        }

        file.Write(Encoding.UTF8.GetBytes("""{"event":"latest_of_old","params":{},"timestamp":"2026-01-01T00:00:00.000Z","session":1}""" + "\n"));
    }

    [Theory]
    [InlineData(LocalAppMetricaSdk.FILE_NAME)]
    [InlineData(LocalAppsFlyerSdk.FILE_NAME)]
    public void A_60_MB_journal_goes_aside_whole_at_the_next_start_and_the_new_one_starts_under_the_cap(string file)
    {
        var path = Path.Combine(_folder, "analytics", file);
        WriteOldJournal(path);
        var oldLength = new FileInfo(path).Length;

        using (var host = GameHost.StartRunning(options: new HeadlessOptions { DataFolder = _folder, FrameSeconds = 0.1 }))
        {
            host.RunUntil(() => ((AnalyticsService)IntegrationSubsystem.Instance.AnalyticsService).Adapters.Count == 2, 100, "both destinations");
            IntegrationSubsystem.Instance.AnalyticsService.CustomEvent("new_run", null, true, AnalyticType.All);
            host.Step(5);
            host.Runtime.Shutdown();
        }

        var live = File.ReadAllLines(path);
        Assert.True(new FileInfo(path).Length < FileRotation.DEFAULT_MAX_BYTES, "the live journal is under its cap");
        Assert.Contains(live, line => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString() == "new_run");
        Assert.DoesNotContain(live, line => line.Contains("_of_old", StringComparison.Ordinal) || line.Contains("oldest", StringComparison.Ordinal));

        var previous = FileRotation.PreviousPath(path);
        Assert.Equal(oldLength, new FileInfo(previous).Length);
        using var reader = new StreamReader(previous);
        Assert.Contains("\"oldest\"", reader.ReadLine());
        reader.BaseStream.Seek(-200, SeekOrigin.End);
        reader.DiscardBufferedData();
        Assert.EndsWith("""{"event":"latest_of_old","params":{},"timestamp":"2026-01-01T00:00:00.000Z","session":1}""" + "\n", reader.ReadToEnd());
    }
}
