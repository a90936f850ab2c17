/*
 * Stands in for the sound service in UI tests by appending a text for each play request to a list,
 * without making a sound. The play overloads all end in one helper that returns null, so a caller
 * has to cope with getting no source back, while the control calls do nothing.
 */
using Concentric.Audio;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Tests.UI;

/// <summary>A sound service that only counts what it is asked to play.</summary>
public sealed class ClickCounter : ISoundService
{
    public List<string> Played { get; } = new();

    public bool IsPaused { get; set; }

    public float HighPitchRange => 1f;

    public float LowPitchRange => 1f;

    public ServiceStatus GetStatus() => ServiceStatus.Running;

    public void Initialize(INotificationDispatcher notificationDispatcher)
    {
    }

    public void Pause(bool paused)
    {
    }

    public void Run()
    {
    }

    public void FreeSource(AudioSource source)
    {
    }

    public AudioSource GetSource(AudioClip clip) => throw new NotSupportedException();

    public AudioSource? PlaySoundPitchProgression(string soundName, int pitchProgression) => Record(soundName);

    /// <summary>
    /// Flags and pitch go into the text so that a test can check them: "click" unlooped, with
    /// random pitch at 1, is stored as "click loop=False random=True pitch=1".
    /// </summary>
    public AudioSource? PlaySound(string soundName, bool loop, bool randomPitch, float pitch) =>
        Record($"{soundName} loop={loop} random={randomPitch} pitch={pitch}");

    public AudioSource? PlaySound(SceneObject target, string soundName, bool randomPitch, float pitch) => Record(soundName);

    public AudioSource? PlaySound(SceneObject target, AudioClip clip, bool randomPitch, float pitch) => Record(clip.Name);

    public AudioSource? PlaySound(AudioClip clip, bool loop, bool randomPitch, float pitch) => Record(clip.Name);

    public void StopLoop(AudioSource source)
    {
    }

    public void StopSound(AudioSource source)
    {
    }

    private AudioSource? Record(string what)
    {
        Played.Add(what);
        return null;
    }
}
