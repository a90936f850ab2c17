namespace Concentric.Tools.SoundGen;

/// <summary>Filtered noise with an exponential decay: the knock or tick at a sound's start.</summary>
public sealed class NoiseBurst
{
    public double Decay { get; init; } = 0.005;

    public double Seconds { get; init; } = 0.04;

    public double Gain { get; init; } = 0.3;

    public Func<Biquad> Filter { get; init; } = () => Biquad.BandPass(3000, 1.0);

    /// <summary>The same seed gives the same noise, so the generator makes the same files each run.</summary>
    public uint Seed { get; init; } = 1;

    public void RenderInto(Signal signal, double start)
    {
        var filter = Filter();
        var state = Seed == 0 ? 1u : Seed;
        var first = (long)Math.Round(start * Signal.SAMPLE_RATE);
        var count = (long)(Seconds * Signal.SAMPLE_RATE);
        var fade = Math.Max(1, Signal.SAMPLE_RATE / 1000);
        for (long i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (double)uint.MaxValue * 2.0) - 1.0;
            var t = (double)i / Signal.SAMPLE_RATE;
            var edge = Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)fade);
            var value = filter.Process(white) * Math.Exp(-t / Decay) * Gain * edge;
            for (var c = 0; c < signal.Channels.Length; c++)
            {
                signal.Add(c, first + i, value);
            }
        }
    }
}
