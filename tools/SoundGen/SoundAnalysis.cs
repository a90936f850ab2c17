namespace Concentric.Tools.SoundGen;

/// <summary>
/// Figures to judge a sound without hearing it: sample peak, loudness (K-weighted as broadcast meters
/// weigh it, ungated), the level at the ends, the step where a loop joins, and the spectrum's shape.
/// Samples are interleaved by channel.
/// </summary>
public static class SoundAnalysis
{
    public const double MOMENTARY_SECONDS = 0.4;

    public static double Decibels(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-10));

    public static double PeakDbfs(float[] samples) => Decibels(samples.Length == 0 ? 0 : samples.Max(Math.Abs));

    /// <summary>The whole clip's loudness in LUFS, without gating: right for a steady loop.</summary>
    public static double IntegratedLufs(float[] samples, int channels, int rate)
    {
        var weighted = KWeighted(samples, channels, rate);
        var frames = samples.Length / channels;
        var sum = 0.0;
        foreach (var channel in weighted)
        {
            sum += channel.Sum(x => x * x) / frames;
        }

        return Lufs(sum);
    }

    /// <summary>The loudest 400 ms of the clip in LUFS; a clip shorter than that counts as padded with silence.</summary>
    public static double MaxMomentaryLufs(float[] samples, int channels, int rate)
    {
        var weighted = KWeighted(samples, channels, rate);
        var frames = samples.Length / channels;
        var window = (int)(MOMENTARY_SECONDS * rate);
        var hop = rate / 100;
        var best = 0.0;
        for (var start = 0; start == 0 || start + window <= frames; start += hop)
        {
            var sum = 0.0;
            foreach (var channel in weighted)
            {
                for (var i = start; i < Math.Min(frames, start + window); i++)
                {
                    sum += channel[i] * channel[i];
                }
            }

            best = Math.Max(best, sum / window);
        }

        return Lufs(best);
    }

    /// <summary>RMS in dBFS of the first or last stretch of the clip, all channels together.</summary>
    public static double EdgeRmsDbfs(float[] samples, int channels, int rate, double seconds, bool atEnd)
    {
        var frames = samples.Length / channels;
        var count = Math.Min(frames, (int)(seconds * rate));
        var first = atEnd ? frames - count : 0;
        var sum = 0.0;
        for (var i = first * channels; i < (first + count) * channels; i++)
        {
            sum += samples[i] * samples[i];
        }

        return Decibels(Math.Sqrt(sum / (count * channels)));
    }

    /// <summary>How far the last sample of each channel is from its first: the step a loop makes when it starts again.</summary>
    public static double SeamStep(float[] samples, int channels)
    {
        var frames = samples.Length / channels;
        var step = 0.0;
        for (var c = 0; c < channels; c++)
        {
            step = Math.Max(step, Math.Abs(samples[c] - samples[((frames - 1) * channels) + c]));
        }

        return step;
    }

    /// <summary>The largest step between neighbouring samples of a channel inside the clip.</summary>
    public static double LargestStep(float[] samples, int channels)
    {
        var step = 0.0;
        for (var i = channels; i < samples.Length; i++)
        {
            step = Math.Max(step, Math.Abs(samples[i] - samples[i - channels]));
        }

        return step;
    }

    /// <summary>The spectrum's centre of gravity in Hz and the energy shares below 250 Hz, 250-2000, 2000-6000 and above.</summary>
    public static (double Centroid, double[] Shares) Spectrum(float[] samples, int channels, int rate)
    {
        const int size = 4096;
        var frames = samples.Length / channels;
        var power = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        for (var start = 0; start < Math.Max(1, frames - size + 1); start += size / 2)
        {
            for (var i = 0; i < size; i++)
            {
                var frame = start + i;
                var value = 0.0;
                if (frame < frames)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        value += samples[(frame * channels) + c];
                    }
                }

                re[i] = value * (0.5 - (0.5 * Math.Cos(2 * Math.PI * i / size)));
                im[i] = 0;
            }

            Fft(re, im);
            for (var k = 0; k < size / 2; k++)
            {
                power[k] += (re[k] * re[k]) + (im[k] * im[k]);
            }
        }

        var total = power.Sum();
        var edges = new[] { 250.0, 2000.0, 6000.0, double.MaxValue };
        var shares = new double[edges.Length];
        var weighted = 0.0;
        for (var k = 0; k < power.Length; k++)
        {
            var frequency = (double)k * rate / size;
            weighted += frequency * power[k];
            shares[Array.FindIndex(edges, edge => frequency < edge)] += power[k] / Math.Max(total, 1e-30);
        }

        return (weighted / Math.Max(total, 1e-30), shares);
    }

    private static double Lufs(double meanSquare) => -0.691 + (10.0 * Math.Log10(Math.Max(meanSquare, 1e-20)));

    /// <summary>Each channel through the two filters of the loudness meter: a shelf that lifts the highs, and a high-pass.</summary>
    private static double[][] KWeighted(float[] samples, int channels, int rate)
    {
        var frames = samples.Length / channels;
        var result = new double[channels][];
        for (var c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(1681.974450955533, 0.7071752369554196, 3.999843853973347, rate);
            var highPass = Biquad.HighPass(38.13547087602444, 0.5003270373238773, rate);
            result[c] = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                result[c][i] = highPass.Process(shelf.Process(samples[(i * channels) + c]));
            }
        }

        return result;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            for (var i = 0; i < n; i += length)
            {
                for (var k = 0; k < length / 2; k++)
                {
                    var (cos, sin) = (Math.Cos(angle * k), Math.Sin(angle * k));
                    var a = i + k;
                    var b = a + (length / 2);
                    var tr = (re[b] * cos) - (im[b] * sin);
                    var ti = (re[b] * sin) + (im[b] * cos);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
