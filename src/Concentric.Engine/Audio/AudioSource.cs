namespace Concentric.Engine;

/// <summary>Plays a clip on its object: volume, pitch, loop, and the mixer channel it is routed to.</summary>
public class AudioSource : Component
{
    private AudioPlayback? _playback;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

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

    /// <summary>Switching it off while playing lets the clip play to its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_playback != null)
            {
                _playback.Loop = value;
            }
        }
    }

    /// <summary>0 heard alike everywhere, 1 fully positional: measured from the listener with a linear roll-off.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Up to this distance from the listener the sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>From this distance on the sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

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
        _playback.Loop = _loop;
        _playback.Channel = system.Mixer.Channel(Channel);
        _playback.Emitter = SceneObject;
        _playback.SpatialBlend = SpatialBlend;
        _playback.MinDistance = MinDistance;
        _playback.MaxDistance = MaxDistance;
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
