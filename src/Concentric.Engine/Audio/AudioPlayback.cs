using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// A clip being played on a voice, timed by the engine in real time at the playback's pitch, so a
/// silent backend ends and loops its sounds exactly when a device would.
/// </summary>
public sealed class AudioPlayback
{
    private float _sentVolume = -1f;
    private float _sentPitch = -1f;
    private bool? _sentLoop;

    internal AudioPlayback(IAudioVoice voice, AudioClip clip)
    {
        Voice = voice;
        Clip = clip;
    }

    public AudioClip Clip { get; }

    internal IAudioVoice Voice { get; }

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }

    public bool IsPlaying { get; internal set; }

    public bool IsPaused { get; internal set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public MixerChannel? Channel { get; set; }

    /// <summary>Where a positional sound is; none for a sound heard alike everywhere.</summary>
    public SceneObject? Emitter { get; set; }

    /// <summary>0 heard alike everywhere, 1 fully positional.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    /// <summary>Times the clip started again from the top while looping.</summary>
    public int LoopCount { get; internal set; }

    internal bool IsReleased { get; private set; }

    internal bool ReleaseWhenDone { get; set; }

    internal void Push(AudioMixer mixer, Vector2? listener)
    {
        var volume = Math.Clamp(Volume, 0f, 1f) * mixer.VolumeOf(Channel ?? mixer.Master) * Attenuation(listener);
        if (Loop != _sentLoop)
        {
            _sentLoop = Loop;
            Voice.SetLoop(Loop);
        }

        if (volume != _sentVolume)
        {
            _sentVolume = volume;
            Voice.SetVolume(volume);
        }

        if (Pitch != _sentPitch)
        {
            _sentPitch = Pitch;
            Voice.SetPitch(Pitch);
        }
    }

    /// <summary>Linear roll-off: full volume up to the minimum distance, silence from the maximum on.</summary>
    internal float Attenuation(Vector2? listener)
    {
        if (listener == null || Emitter == null || Emitter.IsDestroyed || SpatialBlend <= 0f)
        {
            return 1f;
        }

        var distance = Vector2.Distance(listener.Value, Emitter.Position);
        var span = MaxDistance - MinDistance;
        var heard = span <= 0f ? (distance <= MinDistance ? 1f : 0f) : Math.Clamp(1f - ((distance - MinDistance) / span), 0f, 1f);
        var blend = Math.Clamp(SpatialBlend, 0f, 1f);
        return (1f - blend) + (blend * heard);
    }

    internal void Release()
    {
        if (!IsReleased)
        {
            IsReleased = true;
            IsPlaying = false;
            Voice.Stop();
            Voice.Release();
        }
    }
}
