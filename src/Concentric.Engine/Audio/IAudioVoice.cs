namespace Concentric.Engine;

/// <summary>One playing copy of a clip in a backend.</summary>
public interface IAudioVoice
{
    void Play();

    void Stop();

    void Pause();

    void Resume();

    void SetVolume(float volume);

    void SetPitch(float pitch);

    /// <summary>A looping voice starts again at its end by itself, without a gap; the engine only keeps time.</summary>
    void SetLoop(bool loop);

    /// <summary>Frees what the backend holds; the voice is not used again.</summary>
    void Release();
}
