/*
 * Holds a sound as an array of floats with its sample rate and channel count, checked once in the
 * constructor so that the frame count and length can be plain divisions. The array is kept as
 * passed, not copied, so a later change to it changes the clip.
 */
namespace Concentric.Engine;

/// <summary>Sound as PCM samples in -1..1, interleaved by channel; made in code or loaded by a backend.</summary>
public sealed class AudioClip
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DEFAULT_SAMPLE_RATE, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        // A stereo clip of 5 samples would end in half a frame.
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>A sine tone with short fades at both ends, so it does not click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        var count = Math.Max(1, (int)(seconds * sampleRate));
        // A fade lasts 1/200 s, 220 samples at 44100 Hz, but at most half the tone, so the two
        // fades do not overlap.
        var fade = Math.Min(count / 2, sampleRate / 200);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            // With a fade of 220, sample 0 gets 0, sample 110 gets 0.5 and samples from 220 on get
            // 1, mirrored at the end. Tones under two samples have no fade, which would otherwise
            // divide by zero.
            var envelope = fade == 0 ? 1f : Math.Min(1f, Math.Min(i, count - 1 - i) / (float)fade);
            samples[i] = MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * volume * envelope;
        }

        return new AudioClip(name, samples, sampleRate);
    }
}
