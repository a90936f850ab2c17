/*
 * Drives AudioSource, the mixer and the listener through a HeadlessHost, whose frames here last
 * 1/30 of a second. Some tests stay on the host's own silent backend and watch IsPlaying and Time.
 * The others put a RecordingBackend in its place before calling Play, so that the voice is created
 * there, and then read the ordered list of calls the voices made.
 */
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// Writes each voice call as "clip name, action, value" into one list shared by its voices, so
    /// a test can check the order across clips as well as within one.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Reports itself as audible, unlike the silent backend the first tests run on, although it
        /// makes no sound.
        /// </summary>
        public bool IsSilent => false;

        public IAudioVoice CreateVoice(AudioClip clip) => new Voice(this, clip.Name);

        private sealed class Voice(RecordingBackend backend, string name) : IAudioVoice
        {
            public void Play() => backend.Calls.Add($"{name} play");

            public void Stop() => backend.Calls.Add($"{name} stop");

            public void Pause() => backend.Calls.Add($"{name} pause");

            public void Resume() => backend.Calls.Add($"{name} resume");

            /// <summary>
            /// Rounded to two decimals, so 0.8 x 0.5 x 0.5 is compared as "0.2" without float
            /// noise.
            /// </summary>
            public void SetVolume(float volume) => backend.Calls.Add($"{name} volume {volume:0.##}");

            public void SetPitch(float pitch) => backend.Calls.Add($"{name} pitch {pitch:0.##}");

            public void SetLoop(bool loop) => backend.Calls.Add($"{name} loop {loop}");

            public void Release() => backend.Calls.Add($"{name} release");
        }
    }

    /// <summary>
    /// Frames are the length over the pitch at 30 frames per second, rounded up: 0.5 s at pitch 1
    /// is 15, at pitch 2 it is 7.5 and so 8, at pitch 0.5 it is 30. Checking one frame earlier as
    /// well pins the end to that exact frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 15)]
    [InlineData(2f, 8)]
    [InlineData(0.5f, 30)]
    public void A_clip_ends_after_its_length_at_its_pitch_on_the_silent_backend(float pitch, int frames)
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("beep", 440f, 0.5f);
        source.Pitch = pitch;

        source.Play();
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_starts_again_at_the_end_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("loop", 220f, 0.2f);
        source.Loop = true;
        source.Play();

        // Thirty frames are one second, about five rounds of the 0.2 s clip, so Time must have
        // wrapped to stay in range.
        host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.2f);

        source.Enabled = false;
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_voice_hears_its_volume_times_its_channel_and_the_master_and_one_shots_are_freed()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Runtime.Platform.Audio = backend;
        var mixer = AudioSystem.Current.Mixer;
        mixer.Master.Volume = 0.5f;
        mixer.Channel("Music").Volume = 0.5f;
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("song", new float[4410]);
        source.Channel = "Music";
        source.Volume = 0.8f;

        source.Play();
        host.Step();
        mixer.Channel("Music").Muted = true;
        host.Step();
        AudioSystem.Current.PlayOneShot(new AudioClip("ding", new float[441]), 1f, "Effects");
        host.Step(2);

        // Volume is source x channel x master: 0.8 x 0.5 x 0.5 = 0.2 for the song and 1 x 1 x 0.5
        // = 0.5 for the one-shot. Muting sends 0 but does not stop the song, and frames without a
        // change add no calls. The song's voice is stopped and kept, while the one-shot's is also
        // released; its second stop belongs to the expected sequence.
        Assert.Equal(new[] { "song loop False", "song volume 0.2", "song pitch 1", "song play", "song volume 0", "ding loop False", "ding volume 0.5", "ding pitch 1", "ding play", "song stop", "ding stop", "ding stop", "ding release" },
            backend.Calls);
    }

    [Fact]
    public void A_looping_voice_wraps_by_itself_and_plays_out_once_its_loop_is_switched_off()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        host.Runtime.Platform.Audio = backend;
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("pad", new float[4410]);
        source.Loop = true;
        source.Play();

        // The clip is far shorter than these ten frames, yet Play is recorded once: the voice
        // repeats by itself, and restarting it on each wrap would break this count.
        host.Step(10);
        Assert.Equal(1, backend.Calls.Count(call => call == "pad play"));
        Assert.Contains("pad loop True", backend.Calls);

        source.Loop = false;
        host.Step();
        Assert.Equal("pad loop False", backend.Calls.Last(call => call.Contains("loop")));
        Assert.True(source.IsPlaying);
        host.Step(3);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Volume is 1 up to MinDistance, 0 from MaxDistance on, and linear between: at 55 it is (105 -
    /// 55) / 100 = 0.5. SpatialBlend mixes that with full volume, so a blend of 0.5 gives 0.5 x 1 +
    /// 0.5 x 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, 0f, 1f)]
    [InlineData(55f, 0f, 0.5f)]
    [InlineData(105f, 0f, 0f)]
    [InlineData(500f, 0f, 0f)]
    [InlineData(55f, 0.5f, 0.75f)]
    public void A_positional_source_fades_linearly_between_its_distances(float distance, float blendOff, float expected)
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        listener.SceneObject.LocalPosition = new System.Numerics.Vector2(100f, 100f);
        var emitter = new SceneObject("Bell");
        emitter.LocalPosition = new System.Numerics.Vector2(100f, 100f + distance);
        var source = emitter.AddComponent<AudioSource>();
        source.Clip = new AudioClip("bell", new float[44100]);
        source.SpatialBlend = 1f - blendOff;
        source.MinDistance = 5f;
        source.MaxDistance = 105f;
        var backend = new RecordingBackend();
        host.Runtime.Platform.Audio = backend;

        source.Play();
        // Takes the first volume call, made before a frame has run, so Play must already apply the
        // distance.
        Assert.Equal($"bell volume {expected:0.##}", backend.Calls.First(call => call.Contains("volume")));

        // With no enabled listener there is no distance to measure, and the source returns to full
        // volume.
        listener.Enabled = false;
        host.Step();
        Assert.Equal("bell volume 1", backend.Calls.Last(call => call.Contains("volume")));
    }

    [Fact]
    public void Clips_check_their_shape()
    {
        // Three samples cannot be split into whole stereo frames.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("none", new float[2], sampleRate: 0));
        var tone = AudioClip.Tone("tone", 1000f, 0.25f, sampleRate: 8000);
        Assert.Equal(2000, tone.FrameCount);
        Assert.Equal(0.25f, tone.Length);
        Assert.All(tone.Samples, sample => Assert.InRange(sample, -0.5f, 0.5f));
    }
}
