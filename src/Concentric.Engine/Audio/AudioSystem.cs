/*
 * Turns play requests into calls on backend voices and keeps the clock that decides when each clip
 * loops or ends. Start puts a playback in the _playing list, and RunFrame then pushes its settings
 * to the voice, advances its position and handles the clip's end. Stop only marks the playback and
 * silences its voice; the entry leaves the list in the sweep that closes RunFrame. Voices are
 * never asked for their position, so a silent backend gives the same timings as a device.
 */
using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// Plays clips through the platform's audio backend: keeps each playback's time, loops and ends it,
/// and sends the volume (own times channel times master) and pitch to its voice.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    public const float MIN_PITCH = 0.05f;
    public const float MAX_PITCH = 4f;

    private readonly List<AudioPlayback> _playing = new();
    private readonly EngineRuntime _runtime;

    public AudioSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public static AudioSystem Current =>
        EngineRuntime.Current?.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("No engine runtime is running.");

    public FramePhase Phase => FramePhase.Animate;

    public AudioMixer Mixer { get; } = new();

    public IAudioBackend Backend => _runtime.Platform.Audio;

    public int PlayingCount => _playing.Count;

    /// <summary>The listener that positional sounds are measured from; none hears them all alike.</summary>
    public AudioListener? Listener { get; set; }

    /// <summary>
    /// With no listener, or a destroyed one, this is null and Attenuation returns 1, so distance
    /// has no effect.
    /// </summary>
    private Vector2? ListenerPosition => Listener is { IsDestroyed: false } listener ? listener.SceneObject.Position : null;

    public AudioPlayback CreatePlayback(AudioClip clip) => new(Backend.CreateVoice(clip), clip);

    /// <summary>Starts (or restarts) a playback from the top.</summary>
    public void Start(AudioPlayback playback)
    {
        if (playback.IsReleased)
        {
            throw new InvalidOperationException("That playback was released.");
        }

        playback.Pitch = ClampPitch(playback.Pitch);
        playback.Position = 0.0;
        playback.LoopCount = 0;
        playback.IsPaused = false;
        // Volume, pitch and loop reach the voice before Play, so the sound does not begin with
        // settings left from an earlier run.
        playback.Push(Mixer, ListenerPosition);
        playback.Voice.Play();
        if (!playback.IsPlaying)
        {
            playback.IsPlaying = true;
            _playing.Add(playback);
        }
    }

    public void Stop(AudioPlayback playback)
    {
        if (playback.IsPlaying)
        {
            playback.IsPlaying = false;
            playback.Voice.Stop();
        }
    }

    public void SetPaused(AudioPlayback playback, bool paused)
    {
        if (!playback.IsPlaying || playback.IsPaused == paused)
        {
            return;
        }

        playback.IsPaused = paused;
        if (paused)
        {
            playback.Voice.Pause();
        }
        else
        {
            playback.Voice.Resume();
        }
    }

    /// <summary>Plays a clip once on a channel and frees it when it ends.</summary>
    public AudioPlayback PlayOneShot(AudioClip clip, float volume = 1f, string channel = AudioMixer.MASTER, float pitch = 1f)
    {
        var playback = CreatePlayback(clip);
        playback.Volume = volume;
        playback.Pitch = pitch;
        playback.Channel = Mixer.Channel(channel);
        // The caller need not release the result: the sweep in RunFrame does so once it ends or is
        // stopped.
        playback.ReleaseWhenDone = true;
        Start(playback);
        return playback;
    }

    public void RunFrame(EngineRuntime runtime)
    {
        var delta = (double)runtime.Time.UnscaledDeltaTime;
        var listener = ListenerPosition;
        for (var i = 0; i < _playing.Count; i++)
        {
            var playback = _playing[i];
            if (!playback.IsPlaying || playback.IsPaused)
            {
                continue;
            }

            playback.Pitch = ClampPitch(playback.Pitch);
            playback.Push(Mixer, listener);
            // Pitch scales clip time: at pitch 2, a frame of 0.02 s moves the position by 0.04 s.
            playback.Position += delta * playback.Pitch;
            var length = (double)playback.Clip.Length;
            if (playback.Position < length)
            {
                continue;
            }

            // A clip of zero length ends even when looping, as a remainder by zero would make the
            // position NaN.
            if (playback.Loop && length > 0.0)
            {
                // The overshoot is kept so the clock stays in step with the voice, which loops by
                // itself: 2.25 s into a 2 s clip becomes 0.25 s.
                playback.Position %= length;
                playback.LoopCount++;
            }
            else
            {
                playback.Position = length;
                Stop(playback);
            }
        }

        // Runs backwards because RemoveAt shifts later entries down. Playbacks not marked
        // ReleaseWhenDone keep their voice, so their owner can start them again and must release
        // them.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var playback = _playing[i];
            if (!playback.IsPlaying)
            {
                _playing.RemoveAt(i);
                if (playback.ReleaseWhenDone)
                {
                    playback.Release();
                }
            }
        }
    }

    /// <summary>
    /// The positive minimum keeps the position moving forward: 0 becomes 0.05, 10 becomes 4, and
    /// NaN or infinity becomes 1.
    /// </summary>
    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, MIN_PITCH, MAX_PITCH) : 1f;
}
