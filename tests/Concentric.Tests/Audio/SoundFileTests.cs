/*
 * Measures the shipped clips against limits of length, peak, loudness and edge level, and compares
 * the authored clip list with the names the game code plays by. Clips come through one
 * ResourceStore shared by the tests, with no running host. SoundAnalysis works on the decoded
 * samples and LoudnessTargets supplies the limits, so a replaced sound file or a changed target
 * can each make a test fail.
 */
using System.Text.Json;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Tools.SoundGen;

namespace Concentric.Tests.Audio;

/// <summary>The shipped sound files, read the way the game reads them.</summary>
public class SoundFileTests
{
    private static readonly ResourceStore _content = new();

    /// <summary>
    /// Each row gives a clip name with its shortest and longest allowed length in seconds, both
    /// ends included. The music loop is left to its own test because its limits differ.
    /// </summary>
    public static TheoryData<string, double, double> Effects => new()
    {
        { Sounds.Click, 0.05, 0.3 },
        { Sounds.Combo, 0.3, 1.2 },
        { SoundSettings.RING_PLACED, 0.1, 0.6 },
        { SoundSettings.DROP_REFUSED, 0.2, 0.8 },
        { SoundSettings.LEVEL_COMPLETED, 1.0, 3.0 },
        { Sounds.GameOver, 1.0, 3.0 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_has_its_length_does_not_clip_and_sits_at_the_effects_loudness(string name, double shortest, double longest)
    {
        var clip = Load(name);

        Assert.InRange(clip.Length, shortest, longest);
        Assert.True(SoundAnalysis.PeakDbfs(clip.Samples) <= LoudnessTargets.PEAK_CEILING_DBFS, $"{name} peaks at {SoundAnalysis.PeakDbfs(clip.Samples):0.0} dBFS");
        // A short effect is judged by its loudest moment, whereas the music loop is judged by its
        // loudness over the whole clip.
        var loudness = SoundAnalysis.MaxMomentaryLufs(clip.Samples, clip.Channels, clip.SampleRate);
        Assert.InRange(loudness, LoudnessTargets.EFFECT_LUFS - LoudnessTargets.TOLERANCE_DB, LoudnessTargets.EFFECT_LUFS + LoudnessTargets.TOLERANCE_DB);
        // Looks at the last 5 milliseconds only: a clip that breaks off at an audible level would
        // end in a click.
        Assert.True(SoundAnalysis.EdgeRmsDbfs(clip.Samples, clip.Channels, clip.SampleRate, 0.005, atEnd: true) < -60, $"{name} does not fade out");
    }

    [Fact]
    public void The_music_loop_is_long_quiet_enough_and_its_end_runs_into_its_start_without_a_step()
    {
        var clip = Load(Sounds.Music);
        var samples = clip.Samples;

        Assert.True(clip.Length >= 30f, $"the loop is {clip.Length} s");
        Assert.Equal(2, clip.Channels);
        Assert.True(SoundAnalysis.PeakDbfs(samples) <= LoudnessTargets.PEAK_CEILING_DBFS);
        Assert.InRange(SoundAnalysis.IntegratedLufs(samples, clip.Channels, clip.SampleRate),
            LoudnessTargets.LOOP_LUFS - LoudnessTargets.TOLERANCE_DB, LoudnessTargets.LOOP_LUFS + LoudnessTargets.TOLERANCE_DB);

        // The join may move no more than the music itself moves from one sample to the next, and the level carries on.
        Assert.True(SoundAnalysis.SeamStep(samples, clip.Channels) <= SoundAnalysis.LargestStep(samples, clip.Channels));
        var head = SoundAnalysis.EdgeRmsDbfs(samples, clip.Channels, clip.SampleRate, 0.1, atEnd: false);
        var tail = SoundAnalysis.EdgeRmsDbfs(samples, clip.Channels, clip.SampleRate, 0.1, atEnd: true);
        // The first and last tenth of a second may differ by 3 dB at most: -20 against -22 passes,
        // -20 against -24 fails.
        Assert.InRange(head - tail, -3.0, 3.0);
        Assert.True(head > -50, "the loop does not start from silence");
    }

    [Fact]
    public void Every_clip_the_settings_list_loads_and_the_sounds_the_game_names_are_among_them()
    {
        var text = File.ReadAllText(Path.Combine(_content.ContentRoot, SettingsAssetLoader.FOLDER, nameof(SoundSettings) + ".json"));
        var settings = JsonSerializer.Deserialize<SoundSettings>(text, SettingsAssetLoader.JsonOptions)!;

        // IsType also fails on null, so a listed path that does not load fails here.
        var names = settings.audioClips.Select(path => Assert.IsType<AudioClip>(_content.Load<AudioClip>(path)).Name).ToList();

        // The comparison covers order and count, so adding, removing or moving a clip in the
        // settings means changing this list too.
        Assert.Equal(new[] { Sounds.Click, Sounds.GameOver, Sounds.Music, Sounds.Combo, SoundSettings.RING_PLACED, SoundSettings.DROP_REFUSED, SoundSettings.LEVEL_COMPLETED }, names);
    }

    private static AudioClip Load(string name) => Assert.IsType<AudioClip>(_content.Load<AudioClip>("sounds/" + name));
}
