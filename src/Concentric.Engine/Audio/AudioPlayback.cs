namespace Concentric.Engine;

/// <summary>
/// A clip being played on a voice, timed by the engine in real time at the playback's pitch, so a
/// silent backend ends and loops its sounds exactly when a device would.
/// </summary>
public sealed class AudioPlayback
{
    private float _sentVolume = -1f;
    private float _sentPitch = -1f;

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

    /// <summary>Times the clip started again from the top while looping.</summary>
    public int LoopCount { get; internal set; }

    internal bool IsReleased { get; private set; }

    internal bool ReleaseWhenDone { get; set; }

    internal void Push(AudioMixer mixer)
    {
        var volume = Math.Clamp(Volume, 0f, 1f) * mixer.VolumeOf(Channel ?? mixer.Master);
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
