/*
 * Keeps pooled sources in a free and a busy list; a source of the pool is in exactly one of them,
 * moved by TakeSource and ReturnToPool. A clip that does not loop gets a task that returns its
 * source when the clip's time is up; a looping one stays busy until StopLoop, StopSound or
 * FreeSource is called. Positional sounds bypass the pool, and their holder is destroyed after the
 * clip's length. Run must come first: it creates the sources and subscribes to the option
 * notifications. Until one of these turns sound on, the play methods return null.
 */
using System.Collections;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>
/// Plays the game's short sounds from a pool of sources that grows on demand, positional sounds on
/// throw-away objects, and the background loop; follows the player's sound and music options.
/// </summary>
[InjectionAlias(typeof(ISoundService))]
public class SoundService : Service, ISoundService
{
    public const string POSITIONAL_OBJECT_NAME = "AudioSource";
    public const float POSITIONAL_MIN_DISTANCE = 5f;
    public const float POSITIONAL_MAX_DISTANCE = 300f;

    private readonly List<AudioSource> _poolAudioSourcesBusy = new();
    private readonly List<AudioSource> _poolAudioSourcesFree = new();
    private AudioSource _fxSource1 = null!;
    private AudioSource _fxSource2 = null!;
    private AudioSource _musicSource = null!;
    [Inject] private GameAudioSettings _gameAudioSettings = null!;
    [Inject] private SoundSettings _soundSettings = null!;
    /// <summary>
    /// Starts false and changes only with a ToggleSoundState notification. It gates new sounds in
    /// PlayAt and PlayPooled; those already playing go on when it turns false.
    /// </summary>
    private bool _soundEnabled;

    // A source freed early and taken again must not be freed by the old sound's end-of-clip step: freeing cancels it.
    private readonly Dictionary<AudioSource, TaskHandle> _endOfClipSteps = new();

    public float HighPitchRange => 1.1f;

    public float LowPitchRange => 0.9f;

    /// <summary>The sources in the pool that are playing or handed out, for inspection.</summary>
    public IReadOnlyList<AudioSource> BusySources => _poolAudioSourcesBusy;

    /// <summary>The sources ready for use, the next one first.</summary>
    public IReadOnlyList<AudioSource> FreeSources => _poolAudioSourcesFree;

    public AudioSource MusicSource => _musicSource;

    public override void Run()
    {
        base.Run();
        _gameAudioSettings.ApplyTo(AudioSystem.Current.Mixer);
        _fxSource1 = AddComponent<AudioSource>();
        _fxSource2 = AddComponent<AudioSource>();
        _poolAudioSourcesFree.Add(_fxSource1);
        _poolAudioSourcesFree.Add(_fxSource2);
        // Held outside both lists, so no effect can take it over. Its clip is null when the
        // settings have none of that name, which the music handler checks before playing.
        _musicSource = AddComponent<AudioSource>();
        _musicSource.Clip = _soundSettings.GetClip(Sounds.Music);
        _musicSource.Loop = true;
        _musicSource.Channel = _gameAudioSettings.musicChannel;
        Subscribe(NotificationType.ToggleSoundState, OnToggleSoundStateHandler);
        Subscribe(NotificationType.ToggleMusicState, OnToggleMusicStateHandler);
        Subscribe(NotificationType.SoundVolumeChanged, (_, p) => SetVolume(p, _gameAudioSettings.SoundChannels));
        Subscribe(NotificationType.MusicVolumeChanged, (_, p) => SetVolume(p, new[] { _gameAudioSettings.musicChannel }));
    }

    /// <summary>Only sources of the pool go back to it, and each once.</summary>
    public void FreeSource(AudioSource source)
    {
        CancelEndOfClip(source);
        ReturnToPool(source);
    }

    /// <summary>
    /// Hands out a source without playing it, whatever the sound option says. No end-of-clip step
    /// is set, so the source stays busy until the caller gives it back.
    /// </summary>
    public AudioSource GetSource(AudioClip clip)
    {
        var source = TakeSource();
        source.Clip = clip;
        source.Volume = 1f;
        source.Pitch = 1f;
        return source;
    }

    /// <summary>
    /// Pitch rises by a twelfth a step: 0 gives 1, 6 gives 1.5 and 12 gives 2. The division must
    /// stay in floating point: in whole numbers, steps 1 to 11 would add nothing.
    /// </summary>
    public AudioSource? PlaySoundPitchProgression(string soundName, int pitchProgression) =>
        PlaySound(soundName, false, false, 1f + (pitchProgression / 12f));

    public AudioSource? PlaySound(string soundName, bool loop, bool randomPitch, float pitch) =>
        PlayPooled(_soundSettings.GetClip(soundName), loop, randomPitch, pitch);

    public AudioSource? PlaySound(SceneObject target, string soundName, bool randomPitch, float pitch) =>
        PlayAt(target, _soundSettings.GetClip(soundName), randomPitch, pitch);

    public AudioSource? PlaySound(SceneObject target, AudioClip clip, bool randomPitch, float pitch) =>
        PlayAt(target, clip, randomPitch, pitch);

    public AudioSource? PlaySound(AudioClip clip, bool loop, bool randomPitch, float pitch) =>
        PlayPooled(clip, loop, randomPitch, pitch);

    /// <summary>
    /// Lets the current pass play out instead of cutting it. The position in the clip is not read,
    /// so the wait is a full length: a 3-second clip stopped 1 second into a pass at pitch 1 falls
    /// silent after 2 seconds, and its source returns after 3.
    /// </summary>
    public void StopLoop(AudioSource source)
    {
        source.Loop = false;
        ScheduleEndOfClip(source, source.Clip?.Length ?? 0f);
    }

    /// <summary>
    /// A positional source is not in the busy list, so for it this only stops the playback; its
    /// holder goes later, through DestroyAfter.
    /// </summary>
    public void StopSound(AudioSource source)
    {
        source.Stop();
        FreeSource(source);
    }

    private AudioSource? PlayAt(SceneObject target, AudioClip? clip, bool randomPitch, float pitch)
    {
        if (clip == null || !_soundEnabled)
        {
            return null;
        }

        // Created without a parent and placed once, so the sound stays where the target was when
        // it began.
        var holder = new SceneObject(POSITIONAL_OBJECT_NAME)
        {
            LocalPosition = target.Position,
            LocalRotation = WorldRotation(target),
        };
        var source = holder.AddComponent<AudioSource>();
        source.Loop = false;
        source.Volume = 1f;
        source.Clip = clip;
        source.SpatialBlend = 1f;
        source.MinDistance = POSITIONAL_MIN_DISTANCE;
        source.MaxDistance = POSITIONAL_MAX_DISTANCE;
        source.Channel = _gameAudioSettings.battleChannel;
        source.Pitch = ChoosePitch(randomPitch, pitch);
        StartTask(DestroyAfter(holder, clip.Length));
        source.Play();
        return source;
    }

    private AudioSource? PlayPooled(AudioClip? clip, bool loop, bool randomPitch, float pitch)
    {
        if (clip == null || !_soundEnabled)
        {
            return null;
        }

        var source = TakeSource();
        source.Loop = loop;
        source.Volume = 1f;
        source.Clip = clip;
        source.Channel = _gameAudioSettings.uiChannel;
        source.Pitch = ChoosePitch(randomPitch, pitch);
        source.Play();
        if (!loop)
        {
            ScheduleEndOfClip(source, clip.Length);
        }

        return source;
    }

    /// <summary>
    /// Missing parameters, or data other than a true bool, count as off.
    /// </summary>
    private void OnToggleSoundStateHandler(NotificationType notificationType, NotificationParams? notificationParams) =>
        _soundEnabled = notificationParams?.Data is true;

    private void OnToggleMusicStateHandler(NotificationType notificationType, NotificationParams? notificationParams)
    {
        if (notificationParams?.Data is not true)
        {
            _musicSource.Stop();
        }
        else if (_musicSource.Clip != null)
        {
            _musicSource.Play();
        }
    }

    /// <summary>The player's volume in percent scales each channel's authored level.</summary>
    private void SetVolume(NotificationParams? notificationParams, IEnumerable<string> channels)
    {
        if (notificationParams?.Data is not int percent)
        {
            return;
        }

        var mixer = AudioSystem.Current.Mixer;
        foreach (var channel in channels)
        {
            // Starts from the authored level at every change, so changes do not add up: an
            // authored 0.8 gives 0.4 at 50 percent, and 0.8 at 150, which is clamped to 100.
            mixer.Channel(channel).Volume = _gameAudioSettings.AuthoredVolume(channel) * Math.Clamp(percent, 0, 100) / 100f;
        }
    }

    /// <summary>
    /// Takes from the front while ReturnToPool adds at the end, so the source that has been free
    /// the longest goes first. The pool starts with two; a third sound at the same time adds a
    /// source, which then stays in the pool.
    /// </summary>
    private AudioSource TakeSource()
    {
        AudioSource source;
        if (_poolAudioSourcesFree.Count == 0)
        {
            source = AddComponent<AudioSource>();
        }
        else
        {
            source = _poolAudioSourcesFree[0];
            _poolAudioSourcesFree.RemoveAt(0);
        }

        _poolAudioSourcesBusy.Add(source);
        return source;
    }

    private float ChoosePitch(bool randomPitch, float pitch) => randomPitch ? Rng.Range(LowPitchRange, HighPitchRange) : pitch;

    /// <summary>The clip's length is counted in game time and not scaled by the pitch.</summary>
    private void ScheduleEndOfClip(AudioSource source, float seconds)
    {
        // Without this, a second call for the same source would overwrite the handle and leave the
        // first task running, to return the source too early.
        CancelEndOfClip(source);
        _endOfClipSteps[source] = StartTask(EndOfClip(source, seconds));
    }

    private void CancelEndOfClip(AudioSource source)
    {
        if (_endOfClipSteps.Remove(source, out var step))
        {
            StopTask(step);
        }
    }

    private IEnumerator EndOfClip(AudioSource source, float seconds)
    {
        yield return new WaitGameSeconds(seconds);
        // Drops its own entry, so that a later cancel does not reach for a step that has already
        // run.
        _endOfClipSteps.Remove(source);
        ReturnToPool(source);
    }

    /// <summary>Only a busy source of the pool goes back, so none is in the free list twice or adopted from elsewhere.</summary>
    private void ReturnToPool(AudioSource source)
    {
        if (_poolAudioSourcesBusy.Remove(source))
        {
            _poolAudioSourcesFree.Add(source);
        }
    }

    private static IEnumerator DestroyAfter(SceneObject holder, float seconds)
    {
        yield return new WaitGameSeconds(seconds);
        if (!holder.IsDestroyed)
        {
            holder.Runtime.Destroy(holder);
        }
    }

    private static float WorldRotation(SceneObject target)
    {
        var matrix = target.LocalToWorld;
        // The first row is where the matrix sends the x axis, so its angle includes the parents'
        // rotation. A quarter turn has M11 = 0 and M12 = 1 and gives 90 degrees.
        return MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
    }
}
