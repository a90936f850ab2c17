using System.Diagnostics;
using Concentric.Engine;

namespace Concentric.Desktop;

/// <summary>
/// Per-frame cost of update plus render submission after a warm-up, for the benchmarks: the time, the
/// managed bytes allocated and the vertices the renderer handed to raylib; and the whole frame, from the
/// end of the frame before to this one's being shown, with the area it drew. A benchmark's staging hook
/// says which frames count (none before what it measures is on screen); the run may end after a number
/// of measured frames.
/// </summary>
internal sealed class FrameStats(int warmupFrames, int? measuredFrames = null, Func<EngineRuntime, bool>? beforeFrame = null)
{
    // Room for a long run, so that measuring allocates nothing itself.
    private readonly List<double> _milliseconds = new(1 << 16);
    private readonly List<int> _vertices = new(1 << 16);
    private readonly List<long> _bytes = new(1 << 16);
    private readonly List<double> _blendedLayers = new(1 << 16);
    private readonly List<double> _drawnLayers = new(1 << 16);
    private readonly List<double> _wholeMilliseconds = new(1 << 16);
    private long _shownTicks;
    private bool _lastCounted;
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

    /// <summary>Per measured frame, in order: update plus submission, and the figures below.</summary>
    public IReadOnlyList<double> Milliseconds => _milliseconds;

    /// <summary>Managed bytes each measured frame allocated on the frame's thread.</summary>
    public IReadOnlyList<long> Bytes => _bytes;

    /// <summary>The area each measured frame drew with transparency, in window areas.</summary>
    public IReadOnlyList<double> BlendedLayers => _blendedLayers;

    /// <summary>The area each measured frame drew in all, in window areas.</summary>
    public IReadOnlyList<double> DrawnLayers => _drawnLayers;

    /// <summary>
    /// Each measured frame whole, end to end: input, update, submission, raylib's drawing and the swap,
    /// and the frame budget's wait if the host has one (a benchmark of whole frames runs without).
    /// </summary>
    public IReadOnlyList<double> WholeMilliseconds => _wholeMilliseconds;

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

    public void End(int vertices, double blendedLayers = 0, double drawnLayers = 0)
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _lastCounted = false;
        if (!_counts || ++_frames <= warmupFrames)
        {
            return;
        }

        _lastCounted = true;
        _milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
        _vertices.Add(vertices);
        _bytes.Add(bytes);
        _blendedLayers.Add(blendedLayers);
        _drawnLayers.Add(drawnLayers);
        AllocatedBytes += bytes;
        if (bytes > 0)
        {
            AllocatingFrames++;
        }
    }

    /// <summary>Called once the frame is shown: the whole frame's time since the one before was shown.</summary>
    public void Shown()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastCounted && _shownTicks != 0)
        {
            _wholeMilliseconds.Add((now - _shownTicks) * 1000.0 / Stopwatch.Frequency);
        }
        else if (_lastCounted)
        {
            _wholeMilliseconds.Add(double.NaN);
        }

        _lastCounted = false;
        _shownTicks = now;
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
