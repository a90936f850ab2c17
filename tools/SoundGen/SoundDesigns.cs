namespace Concentric.Tools.SoundGen;

/// <summary>
/// The game's short sounds, all mono. Soft attacks, partials that die away faster the higher they are,
/// and a little room, so that each reads as a small physical object rather than a test tone.
/// </summary>
public static class SoundDesigns
{
    /// <summary>A light wooden tick for buttons and toggles.</summary>
    public static Signal Click()
    {
        var signal = new Signal(1, 0.14);
        new Note
        {
            Frequency = 1480,
            Partials = [(1.0, 1.0, 0.03), (2.71, 0.2, 0.01)],
            Attack = 0.002,
            Hold = 0.07,
            Release = 0.03,
            Gain = 0.55,
        }.RenderInto(signal, 0);
        new Note { Frequency = 620, Partials = [(1.0, 1.0, 0.05)], Attack = 0.004, Hold = 0.07, Release = 0.03, Gain = 0.5 }.RenderInto(signal, 0);
        new NoiseBurst { Decay = 0.003, Seconds = 0.03, Gain = 0.2, Filter = () => Biquad.BandPass(4200, 1.4), Seed = 7 }.RenderInto(signal, 0);
        return Finish(signal, 0.08);
    }

    /// <summary>
    /// A bell-like pluck on E5 with a soft fifth in its glow; the combo raises its pitch step by step, so it
    /// must sound right from 1x to 2x.
    /// </summary>
    public static Signal Combo()
    {
        var signal = new Signal(1, 0.75);
        new Note
        {
            Frequency = Pitch.Hz(76),
            Partials = [(1.0, 1.0, 0.32), (2.0, 0.3, 0.16), (3.0, 0.12, 0.09), (4.16, 0.08, 0.05), (1.5, 0.14, 0.22)],
            Attack = 0.003,
            Hold = 0.55,
            Release = 0.12,
            Gain = 0.5,
        }.RenderInto(signal, 0);
        new NoiseBurst { Decay = 0.002, Seconds = 0.015, Gain = 0.12, Filter = () => Biquad.BandPass(6000, 1.0), Seed = 11 }.RenderInto(signal, 0);
        return Finish(signal, 0.18);
    }

    /// <summary>A soft low knock: the rings settle on the holder.</summary>
    public static Signal RingPlaced()
    {
        var signal = new Signal(1, 0.32);
        new Note
        {
            Frequency = 196,
            Partials = [(1.0, 1.0, 0.08), (2.02, 0.4, 0.04), (3.07, 0.18, 0.022), (4.9, 0.06, 0.012)],
            Attack = 0.0015,
            Hold = 0.22,
            Release = 0.06,
            GlideFrom = 1.3,
            GlideTime = 0.012,
            Gain = 0.75,
        }.RenderInto(signal, 0);
        new NoiseBurst { Decay = 0.006, Seconds = 0.04, Gain = 0.6, Filter = () => Biquad.LowPass(1400, 0.8), Seed = 3 }.RenderInto(signal, 0);
        return Finish(signal, 0.1);
    }

    /// <summary>Two soft falling notes, a gentle "no" rather than an alarm.</summary>
    public static Signal DropRefused()
    {
        var signal = new Signal(1, 0.5);
        var timbre = new (double, double, double)[] { (1.0, 1.0, 0.3), (3.0, 0.2, 0.12), (5.0, 0.07, 0.06), (2.0, 0.12, 0.15) };
        new Note { Frequency = Pitch.Hz(62), Partials = timbre, Attack = 0.008, Hold = 0.13, Release = 0.06, Gain = 0.5 }.RenderInto(signal, 0);
        new Note { Frequency = Pitch.Hz(57), Partials = timbre, Attack = 0.008, Hold = 0.2, Release = 0.1, Gain = 0.5 }.RenderInto(signal, 0.15);
        return Finish(signal, 0.12);
    }

    /// <summary>A rising C major arpeggio of bells that opens into a held chord.</summary>
    public static Signal LevelCompleted()
    {
        var signal = new Signal(1, 2.0);
        var bell = new (double, double, double)[] { (1.0, 1.0, 0.7), (2.0, 0.28, 0.3), (3.0, 0.1, 0.15), (4.16, 0.06, 0.07) };
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            new Note { Frequency = Pitch.Hz(arpeggio[i]), Partials = bell, Attack = 0.003, Hold = 1.1 - (i * 0.09), Release = 0.3, Gain = 0.32 }.RenderInto(signal, i * 0.09);
        }

        var warm = new (double, double, double)[] { (1.0, 1.0, double.PositiveInfinity), (2.0, 0.35, 1.2), (3.0, 0.12, 0.8), (4.0, 0.05, 0.5) };
        foreach (var midi in new[] { 60, 64, 67, 72 })
        {
            new Note { Frequency = Pitch.Hz(midi), Partials = warm, Attack = 0.12, Hold = 0.75, Release = 0.65, Gain = 0.11 }.RenderInto(signal, 0.36);
        }

        return Finish(signal, 0.28);
    }

    /// <summary>A slow falling minor line that settles on a low, quiet chord.</summary>
    public static Signal GameOver()
    {
        var signal = new Signal(1, 2.3);
        var mellow = new (double, double, double)[] { (1.0, 1.0, 0.9), (2.0, 0.3, 0.45), (3.0, 0.1, 0.25) };
        int[] line = [67, 63, 60];
        for (var i = 0; i < line.Length; i++)
        {
            new Note { Frequency = Pitch.Hz(line[i]), Partials = mellow, Attack = 0.01, Hold = 0.5, Release = 0.35, Gain = 0.42, VibratoDepth = 0.002 }.RenderInto(signal, i * 0.28);
        }

        var low = new (double, double, double)[] { (1.0, 1.0, double.PositiveInfinity), (2.0, 0.25, 1.0), (3.0, 0.08, 0.6) };
        foreach (var midi in new[] { 48, 55, 60, 63 })
        {
            new Note { Frequency = Pitch.Hz(midi), Partials = low, Attack = 0.25, Hold = 0.7, Release = 0.8, Gain = 0.14 }.RenderInto(signal, 0.8);
        }

        return Finish(signal, 0.3);
    }

    /// <summary>Adds the room, and fades the very end so nothing is cut.</summary>
    private static Signal Finish(Signal dry, double wet)
    {
        var room = new Reverb(0.45, 0.4).Process(dry);
        dry.Mix(room, wet);
        dry.FadeOutEnd(0.012);
        return dry;
    }
}
