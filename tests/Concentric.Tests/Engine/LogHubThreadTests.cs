using Concentric.Engine;

namespace Concentric.Tests.Engine;

public class LogHubThreadTests
{
    [Fact]
    public void Entries_written_from_several_threads_at_once_all_reach_the_sink_whole()
    {
        var hub = new LogHub(() => 0, () => DateTime.UnixEpoch);
        var sink = new MemoryLogSink();
        hub.AddSink(sink);
        const int THREADS = 8;
        const int EACH = 2000;

        // A sink of a plain list loses or breaks entries when two writes meet; one writer at a time keeps them.
        Parallel.For(0, THREADS, new ParallelOptions { MaxDegreeOfParallelism = THREADS }, thread =>
        {
            for (var i = 0; i < EACH; i++)
            {
                hub.Write(LogLevel.Info, $"{thread}:{i}");
            }
        });

        var expected = Enumerable.Range(0, THREADS).SelectMany(thread => Enumerable.Range(0, EACH).Select(i => $"{thread}:{i}")).Order();
        Assert.Equal(expected, sink.Messages().Order());
    }
}
