/*
 * Takes the sounds one after another through a single path, from synthesis to a printed line of
 * figures. The first argument names the output folder; without it the folder is found from the
 * repository root. Levelling has to come before the WAV is written, because the encoder works from
 * that file. The report decodes the encoded result, so its figures include what the encoding
 * changed. A failure at any step leaves as an exception and ends the run.
 */
using System.Diagnostics;
using System.Globalization;
using Concentric.Engine;

namespace Concentric.Tools.SoundGen;

/// <summary>
/// Makes the game's sound files: synthesizes each sound, brings it to its loudness, writes it as WAV,
/// encodes it with oggenc (Debian's vorbis-tools) into content/sounds, then reads the shipped file back
/// and prints its figures.
/// </summary>
public static class Program
{
    public const int VORBIS_QUALITY = 4;

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? args[0] : Path.Combine(FindRepository(), "src", "Concentric", "content", "sounds");
        Directory.CreateDirectory(output);
        var scratch = Directory.CreateTempSubdirectory("soundgen-").FullName;
        // The delegates run only inside the loop, so a sound is synthesized when its turn comes.
        // IsLoop selects the loudness measure and target in Level.
        var sounds = new (string Name, Func<Signal> Make, bool IsLoop)[]
        {
            ("Click", SoundDesigns.Click, false),
            ("Combo", SoundDesigns.Combo, false),
            ("RingPlaced", SoundDesigns.RingPlaced, false),
            ("DropRefused", SoundDesigns.DropRefused, false),
            ("LevelCompleted", SoundDesigns.LevelCompleted, false),
            ("GameOver", SoundDesigns.GameOver, false),
            ("Music", MusicLoop.Render, true),
        };

        Console.WriteLine("name            seconds ch  bytes   peak dBFS  LUFS (max 400ms / whole)  centroid Hz  <250/250-2k/2k-6k/>6k %   seam step / largest step");
        try
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                var (name, make, isLoop) = sounds[i];
                var signal = make();
                Level(signal, isLoop);
                var wave = Path.Combine(scratch, name + ".wav");
                var ogg = Path.Combine(output, name + ".ogg");
                WaveWriter.Write(wave, signal.Interleaved(), signal.Channels.Length, Signal.SAMPLE_RATE);
                // The serial follows the table position, 1 for Click up to 7 for Music, in place
                // of oggenc's random choice, which would change the file's bytes on each run.
                // Inserting an entry shifts the serials of those after it.
                Encode(wave, ogg, serial: i + 1);
                Report(AudioClipFile.Decode(name, File.ReadAllBytes(ogg)), new FileInfo(ogg).Length);
            }
        }
        finally
        {
            // Runs after a failure too, so scratch WAVs do not pile up; Ogg files already finished
            // stay in the output folder.
            Directory.Delete(scratch, recursive: true);
        }

        return 0;
    }

    /// <summary>Scales to the target loudness, then lower if the peak would pass its aim.</summary>
    private static void Level(Signal signal, bool isLoop)
    {
        var samples = signal.Interleaved();
        var channels = signal.Channels.Length;
        // A loop is measured over its whole length. An effect is measured by its loudest window,
        // so a long quiet tail does not make it count as softer.
        var loudness = isLoop
            ? SoundAnalysis.IntegratedLufs(samples, channels, Signal.SAMPLE_RATE)
            : SoundAnalysis.MaxMomentaryLufs(samples, channels, Signal.SAMPLE_RATE);
        var target = isLoop ? LoudnessTargets.LOOP_LUFS : LoudnessTargets.EFFECT_LUFS;
        // Scaling moves loudness and peak by the same number of decibels, so one measurement is
        // enough. An effect at -26 LUFS needs +6 dB, a gain of about 2.0.
        var gain = Math.Pow(10.0, (target - loudness) / 20.0);
        var peak = SoundAnalysis.PeakDbfs(samples) + SoundAnalysis.Decibels(gain);
        // If that effect peaked at -8 dBFS, it would now reach -2, so the gain drops by 1 dB to
        // meet the aim of -3 and the sound ends at -21 LUFS. The peak limit wins over the loudness
        // target.
        if (peak > LoudnessTargets.PEAK_AIM_DBFS)
        {
            gain *= Math.Pow(10.0, (LoudnessTargets.PEAK_AIM_DBFS - peak) / 20.0);
        }

        signal.Scale(gain);
    }

    private static void Encode(string wave, string ogg, int serial)
    {
        var start = new ProcessStartInfo("oggenc") { RedirectStandardError = true, UseShellExecute = false };
        // Each argument is added separately, so paths with spaces need no quoting.
        foreach (var argument in new[] { "-Q", "-q", VORBIS_QUALITY.ToString(CultureInfo.InvariantCulture), "--serial", serial.ToString(CultureInfo.InvariantCulture), "-o", ogg, wave })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("oggenc did not start; install vorbis-tools.");
        // Read to the end before waiting: if the error pipe filled up, oggenc would block and
        // WaitForExit would never return.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"oggenc failed on '{wave}': {errors}");
        }
    }

    private static void Report(AudioClip clip, long bytes)
    {
        var samples = clip.Samples;
        var (centroid, shares) = SoundAnalysis.Spectrum(samples, clip.Channels, clip.SampleRate);
        // The field widths line up with the header printed in Main, so change both together.
        var line = string.Format(
            CultureInfo.InvariantCulture,
            "{0,-15} {1,7:0.000} {2,2} {3,7} {4,9:0.0}  {5,9:0.0} / {6,6:0.0}           {7,8:0}      {8}   {9:0.0000} / {10:0.0000}",
            clip.Name,
            clip.Length,
            clip.Channels,
            bytes,
            SoundAnalysis.PeakDbfs(samples),
            SoundAnalysis.MaxMomentaryLufs(samples, clip.Channels, clip.SampleRate),
            SoundAnalysis.IntegratedLufs(samples, clip.Channels, clip.SampleRate),
            centroid,
            string.Join("/", shares.Select(share => (share * 100).ToString("0", CultureInfo.InvariantCulture))),
            SoundAnalysis.SeamStep(samples, clip.Channels),
            SoundAnalysis.LargestStep(samples, clip.Channels));
        Console.WriteLine(line);
    }

    private static string FindRepository()
    {
        // Climbs from the current directory; Parent is null at the root of the drive, which ends
        // the search.
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Concentric.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("Run the generator inside the repository, or name the output folder.");
    }
}
