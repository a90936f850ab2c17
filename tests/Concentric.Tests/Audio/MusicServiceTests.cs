/*
 * Follows the two music tracks frame by frame through fade-in, fade-out, clip change, pause and
 * resume. Each test gets its own running host, and the constructor swaps in two silent generated
 * clips, so no shipped music is involved. PlayMusic or StopMusic sets a change going and the
 * host's steps carry the volume along, so the expected numbers depend on how many frames a test
 * steps.
 */
using Concentric.Audio;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Audio;

public class MusicServiceTests : IDisposable
{
    private readonly HeadlessHost _host = GameHost.StartRunning();
    private readonly AudioClip _theme = new("Theme", new float[44100 * 20]);
    private readonly AudioClip _calm = new("Calm", new float[44100 * 20]);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already running when the
    /// service is looked up here.
    /// </summary>
    public MusicServiceTests() => Music.MusicClips = [_theme, _calm];

    private static MusicService Music => App.Get<MusicService>()!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The volume climbs in steps of 0.1 and is not set to the target at the end: with 0.35 it
    /// stays at 0.3, because 0.4 would be above it.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 0.9f, 0.9f })]
    [InlineData(0.35f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.3f })]
    [InlineData(0f, new[] { 0f, 0f })]
    public void A_track_fades_in_a_tenth_a_frame_up_to_the_last_step_not_above_its_volume(float target, float[] perFrame)
    {
        Music.PlayMusic("Theme", true, true, target);

        var source = Music.MainMusicSource;
        Assert.Equal(perFrame, VolumesOverFrames(source, perFrame.Length), new ToleranceComparer(1e-5f));
        Assert.True(source.IsPlaying);
        Assert.Equal(("Theme", true, "Music"), (source.Clip!.Name, source.Loop, source.Channel));
    }

    [Fact]
    public void Stopping_fades_out_then_stops_and_a_silent_track_stops_in_the_same_frame()
    {
        // The third argument picks the track: true for the main source, false for the secondary
        // one. StopMusic takes the same choice.
        Music.PlayMusic(_theme, false, false, 0.3f);
        _host.Step(6);
        var source = Music.SecondaryMusicSource;

        Music.StopMusic(false);
        Assert.Equal(new[] { 0.3f, 0.2f, 0.1f, 0f }, VolumesOverFrames(source, 4), new ToleranceComparer(1e-5f));
        Assert.False(source.IsPlaying);

        Music.MainMusicSource.Volume = 0f;
        Music.PlayMusic(_calm, true, true, 1f);
        // Volume is put back to 0 after PlayMusic and no frame is stepped, so StopMusic has to
        // stop the source within the call itself.
        Music.MainMusicSource.Volume = 0f;
        Music.StopMusic(true);
        Assert.False(Music.MainMusicSource.IsPlaying);
    }

    [Fact]
    public void A_new_clip_on_a_playing_track_comes_in_only_after_the_old_one_faded_out_and_the_other_track_plays_on()
    {
        Music.PlayMusic("Theme", true, true, 1f);
        Music.PlayMusic("Calm", true, false, 0.5f);
        _host.Step(12);

        Music.PlayMusic("Calm", true, true, 1f);
        var main = Music.MainMusicSource;
        var volumes = new List<(string, float)>();
        for (var frame = 0; frame < 25; frame++)
        {
            volumes.Add((main.Clip!.Name, main.Volume));
            _host.Step();
        }

        var firstCalm = volumes.FindIndex(entry => entry.Item1 == "Calm");
        // Readings 0 to 9 still belong to the old clip and are audible. Reading 10 is the first
        // with the new clip, at volume 0, and the remaining frames leave room for its climb to
        // 0.9.
        Assert.Equal(10, firstCalm);
        Assert.All(volumes.Take(firstCalm), entry => Assert.True(entry.Item2 > 0f));
        Assert.Equal(0f, volumes[firstCalm].Item2);
        Assert.Equal(0.9f, volumes[^1].Item2, 5);
        Assert.True(Music.SecondaryMusicSource.IsPlaying);
        Assert.Equal(0.5f, Music.SecondaryMusicSource.Volume, 5);
    }

    [Fact]
    public void A_track_started_while_disabled_waits_paused_while_its_volume_ramps_and_enabling_resumes_both()
    {
        Music.PlayMusic("Theme", true, false, 1f);
        _host.Step(12);
        Music.IsEnabled = false;
        Assert.True(Music.SecondaryMusicSource.IsPaused);

        Music.PlayMusic("Calm", true, true, 0.5f);
        _host.Step(8);
        var main = Music.MainMusicSource;
        Assert.True(main.IsPaused);
        // Time at 0 with the volume already at 0.5 shows that the fade runs on while playback is
        // held.
        Assert.Equal(0f, main.Time);
        Assert.Equal(0.5f, main.Volume, 5);

        Music.IsEnabled = true;
        _host.Step(3);
        Assert.True(main.IsPlaying && Music.SecondaryMusicSource.IsPlaying);
        Assert.True(main.Time > 0f);
        Assert.Equal(0.5f, main.Volume, 5);
    }

    [Fact]
    public void A_name_that_is_not_among_the_clips_does_nothing()
    {
        Music.PlayMusic("Nothing", true, true, 1f);
        _host.Step(3);

        Assert.Null(Music.MainMusicSource.Clip);
        Assert.False(Music.MainMusicSource.IsPlaying);
    }

    private List<float> VolumesOverFrames(AudioSource source, int frames)
    {
        var volumes = new List<float>();
        for (var frame = 0; frame < frames; frame++)
        {
            // Read before stepping, so the first entry is the volume as the call under test left
            // it.
            volumes.Add(source.Volume);
            _host.Step();
        }

        return volumes;
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
