using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>Plays the game's sound effects. Until the pool and the clips exist, every request plays nothing.</summary>
[InjectionAlias(typeof(ISoundService))]
public class SoundService : Service, ISoundService
{
    public float HighPitchRange => 1.1f;

    public float LowPitchRange => 0.9f;

    public void FreeSource(AudioSource source)
    {
    }

    public AudioSource GetSource(AudioClip clip)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    public AudioSource? PlaySoundPitchProgression(string soundName, int pitchProgression) =>
        PlaySound(soundName, false, false, 1f + pitchProgression / 12f);

    public AudioSource? PlaySound(string soundName, bool loop, bool randomPitch, float pitch) => null;

    public AudioSource? PlaySound(SceneObject target, string soundName, bool randomPitch, float pitch) => null;

    public AudioSource? PlaySound(SceneObject target, AudioClip clip, bool randomPitch, float pitch) => null;

    public AudioSource? PlaySound(AudioClip clip, bool loop, bool randomPitch, float pitch) => null;

    public void StopLoop(AudioSource source)
    {
    }

    public void StopSound(AudioSource source)
    {
    }
}
