using System.Diagnostics;

namespace Concentric.Desktop;

/// <summary>Per-frame cost of update plus render submission after a warm-up, for the benchmark.</summary>
internal sealed class FrameStats(int warmupFrames)
{
    private readonly List<double> _milliseconds = new();
    private long _startTicks;
    private long _startBytes;
    private long _frames;

    public long AllocatedBytes { get; private set; }

    public int MeasuredFrames => _milliseconds.Count;

    public double MedianMilliseconds
    {
        get
        {
            if (_milliseconds.Count == 0)
            {
                return double.NaN;
            }

            var sorted = _milliseconds.OrderBy(value => value).ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
        }
    }

    public double BytesPerFrame => _milliseconds.Count == 0 ? double.NaN : (double)AllocatedBytes / _milliseconds.Count;

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (++_frames <= warmupFrames)
        {
            return;
        }

        _milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
        AllocatedBytes += bytes;
    }
}
