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

    /// <summary>Frees what the backend holds; the voice is not used again.</summary>
    void Release();
}
