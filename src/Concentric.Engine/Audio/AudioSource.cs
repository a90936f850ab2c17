namespace Concentric.Engine;

/// <summary>Plays a clip on its object: volume, pitch, loop, and the mixer channel it is routed to.</summary>
public class AudioSource : Component
{
    private AudioPlayback? _playback;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_playback != null)
            {
                _playback.Volume = _volume;
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, AudioSystem.MIN_PITCH, AudioSystem.MAX_PITCH) : 1f;
            if (_playback != null)
            {
                _playback.Pitch = _pitch;
            }
        }
    }

    public bool Loop { get; set; }

    /// <summary>Name of the mixer channel; the master channel by default.</summary>
    public string Channel { get; set; } = AudioMixer.MASTER;

    public bool IsPlaying => _playback is { IsPlaying: true, IsPaused: false };

    public bool IsPaused => _playback is { IsPlaying: true, IsPaused: true };

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)(_playback?.Position ?? 0.0);

    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }

        var system = AudioSystem.Current;
        if (_playback == null || _playback.Clip != Clip)
        {
            _playback?.Release();
            _playback = system.CreatePlayback(Clip);
        }

        _playback.Volume = _volume;
        _playback.Pitch = _pitch;
        _playback.Loop = Loop;
        _playback.Channel = system.Mixer.Channel(Channel);
        system.Start(_playback);
    }

    public void Stop()
    {
        if (_playback != null)
        {
            AudioSystem.Current.Stop(_playback);
        }
    }

    public void Pause()
    {
        if (_playback != null)
        {
            AudioSystem.Current.SetPaused(_playback, true);
        }
    }

    public void UnPause()
    {
        if (_playback != null)
        {
            AudioSystem.Current.SetPaused(_playback, false);
        }
    }

    /// <summary>Plays another clip over this one, on the same channel, at a share of this source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioSystem.Current.PlayOneShot(clip, _volume * Math.Clamp(volumeScale, 0f, 1f), Channel, _pitch);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        _playback?.Release();
        _playback = null;
    }
}
