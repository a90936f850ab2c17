namespace Concentric.Tools.SoundGen;

/// <summary>
/// The background loop: 32 s at 60 beats a minute, eight bars of soft major-seventh and ninth chords as
/// detuned pads, a round bass, and a quiet plucked arpeggio in eighths as the pulse. Every note is written
/// round the loop's end, and the room is run until it is steady, so the last sample leads into the first.
/// </summary>
public static class MusicLoop
{
    public const double BAR_SECONDS = 4.0;

    // Bass note and pad voicing of each bar (MIDI numbers).
    private static readonly (int Bass, int[] Pad)[] _bars =
    [
        (41, [53, 57, 60, 64]), // Fmaj7
        (40, [52, 55, 59, 62]), // Em7
        (38, [53, 57, 60, 64]), // Dm9
        (36, [52, 55, 59, 62]), // Cmaj9
        (41, [57, 60, 64, 67]), // Fmaj9
        (45, [55, 59, 60, 64]), // Am9
        (38, [53, 57, 60, 64]), // Dm9
        (43, [55, 57, 62, 65]), // G9sus4
    ];

    private static readonly int[] _pulseOrder = [0, 2, 1, 3, 2, 1, 3, 2];

    public static Signal Render()
    {
        var dry = new Signal(2, _bars.Length * BAR_SECONDS, wraps: true);
        var pluckBus = new Signal(2, dry.Seconds, wraps: true);
        var random = new Random(2024);
        for (var bar = 0; bar < _bars.Length; bar++)
        {
            var (bass, pad) = _bars[bar];
            var start = bar * BAR_SECONDS;
            AddPad(dry, pad, start);
            new Note
            {
                Frequency = Pitch.Hz(bass),
                Partials = [(1.0, 1.0, double.PositiveInfinity), (2.0, 0.22, 3.0), (3.0, 0.07, 2.0)],
                Attack = 0.25,
                Hold = 3.7,
                Release = 0.9,
                Gain = 0.16,
            }.RenderInto(dry, start);
            for (var step = 0; step < _pulseOrder.Length; step++)
            {
                var accent = step % 4 == 0 ? 1.0 : 0.62 + (random.NextDouble() * 0.12);
                new Note
                {
                    Frequency = Pitch.Hz(pad[_pulseOrder[step]] + 12),
                    Partials = [(1.0, 1.0, 0.45), (2.0, 0.22, 0.2), (3.0, 0.06, 0.12), (4.07, 0.08, 0.07)],
                    Attack = 0.004,
                    Hold = 0.8,
                    Release = 0.35,
                    Gain = 0.11 * accent,
                    Pan = step % 2 == 0 ? 0.38 : 0.62,
                }.RenderInto(pluckBus, start + (step * BAR_SECONDS / 8));
            }
        }

        dry.Mix(pluckBus, 1.0);
        var room = new Reverb(0.75, 0.35).Process(dry);
        dry.Mix(room, 0.45);
        return dry;
    }

    /// <summary>Three copies of each chord note, a few cents apart and spread across the stereo field.</summary>
    private static void AddPad(Signal signal, int[] notes, double start)
    {
        var partials = Enumerable.Range(1, 12).Select(n => ((double)n, Math.Pow(n, -1.3), 6.0 / n)).ToArray();
        foreach (var midi in notes)
        {
            foreach (var (cents, pan) in new[] { (-7.0, 0.2), (0.0, 0.5), (7.0, 0.8) })
            {
                new Note
                {
                    Frequency = Pitch.Hz(midi),
                    Partials = partials,
                    Attack = 1.4,
                    Hold = 4.3,
                    Release = 1.8,
                    Gain = 0.045,
                    Cents = cents,
                    Pan = pan,
                    Phase = midi * 0.37 + cents,
                }.RenderInto(signal, start);
            }
        }
    }
}
