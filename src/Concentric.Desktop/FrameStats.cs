using System.Diagnostics;
using Concentric.Engine;

namespace Concentric.Desktop;

/// <summary>
/// Per-frame cost of update plus render submission after a warm-up, for the benchmarks: the time, the
/// managed bytes allocated and the vertices the renderer handed to raylib. A benchmark's staging hook
/// says which frames count (none before what it measures is on screen); the run may end after a number
/// of measured frames.
/// </summary>
internal sealed class FrameStats(int warmupFrames, int? measuredFrames = null, Func<EngineRuntime, bool>? beforeFrame = null)
{
    // Room for a long run, so that measuring allocates nothing itself.
    private readonly List<double> _milliseconds = new(1 << 16);
    private readonly List<int> _vertices = new(1 << 16);
    private long _startTicks;
    private long _startBytes;
    private long _frames;
    private bool _counts = true;

    public long AllocatedBytes { get; private set; }

    /// <summary>Measured frames that allocated at all: a few big ones read differently from many small ones.</summary>
    public int AllocatingFrames { get; private set; }

    public int MeasuredFrames => _milliseconds.Count;

    public double MedianMilliseconds => Percentile(_milliseconds, 0.5);

    public double P99Milliseconds => Percentile(_milliseconds, 0.99);

    public double MedianVertices => Percentile(_vertices.Select(value => (double)value).ToArray(), 0.5);

    public int MaxVertices => _vertices.Count == 0 ? 0 : _vertices.Max();

    public double BytesPerFrame => _milliseconds.Count == 0 ? double.NaN : (double)AllocatedBytes / _milliseconds.Count;

    /// <summary>Measured as many frames as asked for.</summary>
    public bool Done => measuredFrames is { } wanted && _milliseconds.Count >= wanted;

    /// <summary>Lets a benchmark stage what it measures, before each frame and outside the measured span.</summary>
    public void BeforeFrame(EngineRuntime runtime) => _counts = beforeFrame?.Invoke(runtime) ?? true;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End(int vertices)
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (!_counts || ++_frames <= warmupFrames)
        {
            return;
        }

        _milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
        _vertices.Add(vertices);
        AllocatedBytes += bytes;
        if (bytes > 0)
        {
            AllocatingFrames++;
        }
    }

    /// <summary>The nearest-rank percentile; the median of an even count is the mean of the middle two.</summary>
    internal static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        if (fraction == 0.5 && sorted.Length % 2 == 0)
        {
            return (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
        }

        var rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
