/*
 * Filters a stream one sample at a time from five coefficients and the last two inputs and
 * outputs. Each factory turns a frequency and a q into coefficients with the help of Shape, and
 * the private constructor normalises them. The history stays in the instance, so each channel or
 * separate sound needs its own filter, fed in time order.
 */
namespace Concentric.Tools.SoundGen;

/// <summary>A second-order filter with the audio cookbook's coefficients (direct form I).</summary>
public sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 makes the leading feedback coefficient 1, so Process needs no division
        // per sample.
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    public static Biquad LowPass(double frequency, double q, double rate = Signal.SAMPLE_RATE)
    {
        var (cos, alpha) = Shape(frequency, q, rate);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double frequency, double q, double rate = Signal.SAMPLE_RATE)
    {
        var (cos, alpha) = Shape(frequency, q, rate);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad BandPass(double frequency, double q, double rate = Signal.SAMPLE_RATE)
    {
        var (cos, alpha) = Shape(frequency, q, rate);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighShelf(double frequency, double q, double gainDb, double rate = Signal.SAMPLE_RATE)
    {
        var (cos, alpha) = Shape(frequency, q, rate);
        // Divided by 40, not 20, because the shelf's full gain is a squared: 40 dB gives a = 10
        // and a gain of 100, while 0 dB gives a = 1 and leaves the input unchanged.
        var a = Math.Pow(10.0, gainDb / 40.0);
        var root = 2 * Math.Sqrt(a) * alpha;
        return new Biquad(
            a * ((a + 1) + ((a - 1) * cos) + root),
            -2 * a * ((a - 1) + ((a + 1) * cos)),
            a * ((a + 1) + ((a - 1) * cos) - root),
            (a + 1) - ((a - 1) * cos) + root,
            2 * ((a - 1) - ((a + 1) * cos)),
            (a + 1) - ((a - 1) * cos) - root);
    }

    public double Process(double x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // The older slot is filled first; otherwise both would hold the newest sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>
    /// Overwrites the array, and the history carries over, so consecutive blocks filter as one
    /// stream.
    /// </summary>
    public void Process(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Process(samples[i]);
        }
    }

    private static (double Cos, double Alpha) Shape(double frequency, double q, double rate)
    {
        var w = 2 * Math.PI * frequency / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
