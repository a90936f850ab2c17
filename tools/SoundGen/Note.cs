namespace Concentric.Tools.SoundGen;

/// <summary>
/// One note as a sum of partials, each a sine at a ratio of the base frequency with its own level and
/// decay, shaped by an attack, a hold and a release; optional pitch glide and vibrato.
/// </summary>
public sealed class Note
{
    public double Frequency { get; init; } = 440.0;

    /// <summary>(ratio to the base frequency, level, decay time constant in seconds or infinity).</summary>
    public (double Ratio, double Level, double Decay)[] Partials { get; init; } = [(1.0, 1.0, double.PositiveInfinity)];

    public double Attack { get; init; } = 0.005;

    /// <summary>Seconds from the start until the release begins.</summary>
    public double Hold { get; init; } = 0.2;

    public double Release { get; init; } = 0.05;

    public double Gain { get; init; } = 1.0;

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public double Pan { get; init; } = 0.5;

    /// <summary>The pitch starts this many times higher and glides down to the base in <see cref="GlideTime"/>.</summary>
    public double GlideFrom { get; init; } = 1.0;

    public double GlideTime { get; init; } = 0.01;

    public double VibratoDepth { get; init; }

    public double VibratoRate { get; init; } = 5.0;

    /// <summary>Detune in cents, for the copies of a pad voice.</summary>
    public double Cents { get; init; }

    public double Phase { get; init; }

    public double Length => Hold + Release;

    public void RenderInto(Signal signal, double start)
    {
        var rate = Signal.SAMPLE_RATE;
        var first = (long)Math.Round(start * rate);
        var count = (long)Math.Ceiling(Length * rate);
        var baseFrequency = Frequency * Math.Pow(2.0, Cents / 1200.0);
        var left = Math.Cos(Pan * Math.PI / 2.0);
        var right = Math.Sin(Pan * Math.PI / 2.0);
        var phases = new double[Partials.Length];
        for (var p = 0; p < phases.Length; p++)
        {
            phases[p] = Phase * (p + 1);
        }

        for (long i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var glide = GlideFrom == 1.0 ? 1.0 : 1.0 + ((GlideFrom - 1.0) * Math.Exp(-t / GlideTime));
            var vibrato = VibratoDepth == 0.0 ? 1.0 : 1.0 + (VibratoDepth * Math.Sin(2.0 * Math.PI * VibratoRate * t));
            var frequency = baseFrequency * glide * vibrato;
            var value = 0.0;
            for (var p = 0; p < Partials.Length; p++)
            {
                var (ratio, level, decay) = Partials[p];
                var partialFrequency = frequency * ratio;
                if (partialFrequency >= rate * 0.45)
                {
                    continue;
                }

                phases[p] += 2.0 * Math.PI * partialFrequency / rate;
                value += level * Math.Exp(-t / decay) * Math.Sin(phases[p]);
            }

            value *= Envelope(t) * Gain;
            if (signal.Channels.Length == 1)
            {
                signal.Add(0, first + i, value);
            }
            else
            {
                signal.Add(0, first + i, value * left * Math.Sqrt(2.0));
                signal.Add(1, first + i, value * right * Math.Sqrt(2.0));
            }
        }
    }

    /// <summary>Raised-cosine attack and release, so neither end clicks.</summary>
    private double Envelope(double t)
    {
        var attack = t < Attack ? 0.5 - (0.5 * Math.Cos(Math.PI * t / Attack)) : 1.0;
        var release = t <= Hold ? 1.0 : 0.5 + (0.5 * Math.Cos(Math.PI * Math.Min(1.0, (t - Hold) / Release)));
        return attack * release;
    }
}
