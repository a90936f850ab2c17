/*
 * Contract for playing sounds by name or by clip, either on their own or with a target object. The
 * PlaySound methods may return null, so check the result before handing it to StopLoop, StopSound
 * or FreeSource, which take a non-null source.
 */
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>Short sounds from a pool of sources, positional sounds and the background loop.</summary>
public interface ISoundService : IService
{
    float HighPitchRange { get; }

    float LowPitchRange { get; }

    void FreeSource(AudioSource source);

    AudioSource GetSource(AudioClip clip);

    AudioSource? PlaySoundPitchProgression(string soundName, int pitchProgression);

    AudioSource? PlaySound(string soundName, bool loop, bool randomPitch, float pitch);

    AudioSource? PlaySound(SceneObject target, string soundName, bool randomPitch, float pitch);

    AudioSource? PlaySound(SceneObject target, AudioClip clip, bool randomPitch, float pitch);

    AudioSource? PlaySound(AudioClip clip, bool loop, bool randomPitch, float pitch);

    void StopLoop(AudioSource source);

    void StopSound(AudioSource source);
}
