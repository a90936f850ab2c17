namespace Concentric.Tools.SoundGen;

/// <summary>A stereo or mono buffer of float samples, one array per channel, that notes are mixed into.</summary>
public sealed class Signal
{
    public const int SAMPLE_RATE = 44100;

    public Signal(int channels, double seconds, bool wraps = false)
    {
        Channels = new float[channels][];
        var length = (int)Math.Round(seconds * SAMPLE_RATE);
        for (var c = 0; c < channels; c++)
        {
            Channels[c] = new float[length];
        }

        Wraps = wraps;
    }

    public float[][] Channels { get; }

    public int Length => Channels[0].Length;

    public double Seconds => (double)Length / SAMPLE_RATE;

    /// <summary>A wrapping signal is one period of a loop: what sounds past its end comes in again at its start.</summary>
    public bool Wraps { get; }

    public void Add(int channel, long index, double value)
    {
        if (Wraps)
        {
            index %= Length;
        }
        else if (index < 0 || index >= Length)
        {
            return;
        }

        Channels[channel][index] += (float)value;
    }

    public void Scale(double gain)
    {
        foreach (var channel in Channels)
        {
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] = (float)(channel[i] * gain);
            }
        }
    }

    public void Mix(Signal other, double gain)
    {
        for (var c = 0; c < Channels.Length; c++)
        {
            var source = other.Channels[Math.Min(c, other.Channels.Length - 1)];
            for (var i = 0; i < Length && i < source.Length; i++)
            {
                Channels[c][i] += (float)(source[i] * gain);
            }
        }
    }

    /// <summary>Samples interleaved by channel, as files and the engine keep them.</summary>
    public float[] Interleaved()
    {
        var count = Channels.Length;
        var samples = new float[Length * count];
        for (var i = 0; i < Length; i++)
        {
            for (var c = 0; c < count; c++)
            {
                samples[(i * count) + c] = Channels[c][i];
            }
        }

        return samples;
    }

    /// <summary>Fades the last milliseconds to silence, so a sound never ends on a step.</summary>
    public void FadeOutEnd(double seconds)
    {
        var count = Math.Min(Length, (int)(seconds * SAMPLE_RATE));
        foreach (var channel in Channels)
        {
            for (var i = 0; i < count; i++)
            {
                var gain = 0.5 - (0.5 * Math.Cos(Math.PI * i / count));
                channel[Length - 1 - i] *= (float)gain;
            }
        }
    }
}
