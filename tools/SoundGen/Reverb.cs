/*
 * Builds the echo of a signal without the dry sound, which the caller mixes in itself. For each
 * channel, Process feeds every scaled sample to all the combs at once, sums their outputs and
 * passes the sum through the all-passes in turn. The delay lines are created anew for each channel
 * and call, so a Reverb holds only its settings and can be used again.
 */
namespace Concentric.Tools.SoundGen;

/// <summary>
/// A small room: eight damped feedback combs in parallel and four all-passes in series per channel, the
/// right channel's delays a little longer than the left's for width.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] _combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] _allPasses = [556, 441, 341, 225];
    private const int STEREO_SPREAD = 23;

    private readonly double _feedback;
    private readonly double _damping;

    public Reverb(double roomSize, double damping)
    {
        // A roomSize from 0 to 1 gives 0.7 to 0.98; 0.75 gives 0.91. Feedback must stay below 1 or
        // the echoes would not die away.
        _feedback = 0.7 + (0.28 * roomSize);
        _damping = damping;
    }

    /// <summary>The wet signal of the input; a wrapping input is run three times round so the tail of its end reaches its start.</summary>
    public Signal Process(Signal input)
    {
        // Same length as the input, so a tail that outlasts a non-wrapping input is cut off.
        var output = new Signal(input.Channels.Length, input.Seconds, input.Wraps);
        var passes = input.Wraps ? 3 : 1;
        for (var c = 0; c < input.Channels.Length; c++)
        {
            // Delays are in samples: the first comb has 1116 on channel 0 and 1139 on channel 1.
            var spread = c * STEREO_SPREAD;
            var combs = _combs.Select(delay => new Comb(delay + spread, _feedback, _damping)).ToArray();
            var allPasses = _allPasses.Select(delay => new AllPass(delay + spread)).ToArray();
            var source = input.Channels[c];
            var target = output.Channels[c];
            for (var pass = 0; pass < passes; pass++)
            {
                for (var i = 0; i < source.Length; i++)
                {
                    var x = source[i] * 0.015;
                    var y = 0.0;
                    foreach (var comb in combs)
                    {
                        y += comb.Process(x);
                    }

                    foreach (var allPass in allPasses)
                    {
                        y = allPass.Process(y);
                    }

                    // Earlier passes only fill the delay lines, which keep their contents between
                    // passes.
                    if (pass == passes - 1)
                    {
                        target[i] = (float)y;
                    }
                }
            }
        }

        return output;
    }

    private sealed class Comb(int delay, double feedback, double damping)
    {
        private readonly double[] _buffer = new double[delay];
        private int _index;
        private double _store;

        public double Process(double x)
        {
            // Read before writing, so a sample comes out exactly one buffer length later.
            var y = _buffer[_index];
            // A running average that dulls each echo more than the last; higher damping removes
            // highs faster.
            _store = (y * (1 - damping)) + (_store * damping);
            _buffer[_index] = x + (_store * feedback);
            _index = (_index + 1) % _buffer.Length;
            return y;
        }
    }

    private sealed class AllPass(int delay)
    {
        private readonly double[] _buffer = new double[delay];
        private int _index;

        public double Process(double x)
        {
            var delayed = _buffer[_index];
            _buffer[_index] = x + (delayed * 0.5);
            _index = (_index + 1) % _buffer.Length;
            return delayed - x;
        }
    }
}
