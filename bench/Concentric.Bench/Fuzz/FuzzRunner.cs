using System.Diagnostics;

namespace Concentric.Bench.Fuzz;

/// <summary>
/// Runs a target's inputs on a few worker threads under a watchdog. An input that runs longer than the limit
/// is counted as a hang; its thread is given up (a stuck parser cannot be stopped) and a fresh one goes on
/// with the next input of that lane.
/// </summary>
internal sealed class FuzzRunner(FuzzTarget target, long inputs, int workers, TimeSpan limit, ulong seed)
{
    private const int EXAMPLES = 3;

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _escapeKinds = new(StringComparer.Ordinal);
    private readonly List<string> _examples = new();
    private long _escaped;
    private long _hangs;
    private long _wrong;
    private long _accepted;
    private long _done;

    public long Escaped => _escaped;

    public long Hangs => _hangs;

    public long Wrong => _wrong;

    public long Accepted => _accepted;

    /// <summary>A few inputs that went wrong, with what happened, for the report.</summary>
    public IReadOnlyList<string> Examples => _examples;

    public IReadOnlyDictionary<string, int> EscapeKinds => _escapeKinds;

    private sealed class Lane(long first)
    {
        public long Next = first;
        public long Current = -1;
        public long StartedAt;
        public int Generation;
        public bool Finished;
    }

    public void Run()
    {
        var lanes = Enumerable.Range(0, workers).Select(k => new Lane(k)).ToArray();
        foreach (var lane in lanes)
        {
            Start(lane);
        }

        var limitTicks = (long)(limit.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            Thread.Sleep(20);
            var running = 0;
            foreach (var lane in lanes)
            {
                lock (lane)
                {
                    if (lane.Finished)
                    {
                        continue;
                    }

                    running++;
                    var started = lane.StartedAt;
                    if (started != 0 && Stopwatch.GetTimestamp() - started > limitTicks)
                    {
                        var index = lane.Current;
                        Interlocked.Increment(ref _hangs);
                        Note($"hang: input #{index} ran longer than {limit.TotalSeconds} s: {Describe(index)}");
                        lane.Generation++;
                        lane.StartedAt = 0;
                        lane.Next = index + workers;
                        Interlocked.Increment(ref _done);
                        Start(lane);
                    }
                }
            }

            if (running == 0)
            {
                return;
            }
        }
    }

    private string Describe(long index)
    {
        try
        {
            return target.Describe(target.Generate(InputSeed(index)));
        }
        catch (Exception exception)
        {
            return "(not made again: " + exception.GetType().Name + ")";
        }
    }

    private ulong InputSeed(long index) => seed ^ (0x9E3779B97F4A7C15UL * (ulong)(index + 1));

    private void Start(Lane lane)
    {
        var generation = lane.Generation;
        var thread = new Thread(() => Work(lane, generation)) { IsBackground = true, Name = "fuzz " + target.Name };
        thread.Start();
    }

    private void Work(Lane lane, int generation)
    {
        while (true)
        {
            long index;
            lock (lane)
            {
                if (lane.Generation != generation)
                {
                    return;
                }

                index = lane.Next;
                if (index >= inputs)
                {
                    lane.Finished = true;
                    return;
                }

                lane.Next += workers;
                lane.Current = index;
                lane.StartedAt = Stopwatch.GetTimestamp();
            }

            var input = target.Generate(InputSeed(index));
            FuzzVerdict verdict;
            Exception? escaped = null;
            try
            {
                verdict = target.Check(input);
            }
            catch (Exception exception)
            {
                escaped = exception;
                verdict = FuzzVerdict.Rejected;
            }

            lock (lane)
            {
                if (lane.Generation != generation)
                {
                    // The watchdog counted this one as a hang and gave the lane to another thread.
                    return;
                }

                lane.StartedAt = 0;
            }

            Interlocked.Increment(ref _done);
            if (escaped != null)
            {
                Interlocked.Increment(ref _escaped);
                var kind = escaped.GetType().Name;
                lock (_gate)
                {
                    _escapeKinds[kind] = _escapeKinds.GetValueOrDefault(kind) + 1;
                }

                Note($"escaped: input #{index}: {kind}: {escaped.Message} at {escaped.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}: {target.Describe(input)}");
            }
            else if (verdict.Wrong != null)
            {
                Interlocked.Increment(ref _wrong);
                Note($"wrong acceptance: input #{index}: {verdict.Wrong}: {target.Describe(input)}");
            }
            else if (verdict.Accepted)
            {
                Interlocked.Increment(ref _accepted);
            }
        }
    }

    private void Note(string example)
    {
        lock (_gate)
        {
            if (_examples.Count < EXAMPLES)
            {
                _examples.Add(example);
            }
        }
    }
}
