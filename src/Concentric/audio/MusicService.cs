using System.Collections;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>
/// Plays a main and a secondary music track on the music channel. Starting a track fades the same track
/// out first, then the new clip in, a tenth of full volume per frame; stopping fades it out the same way.
/// </summary>
[InjectionAlias(typeof(IMusicService))]
public class MusicService : Service, IMusicService
{
    public const float FADE_STEP = 0.1f;

    [Inject] private GameAudioSettings _gameAudioSettings = null!;
    private bool _isEnabled = true;
    private AudioSource _mainMusicSource = null!;
    private AudioSource _musicSource = null!;

    // One fade at a time per track: a new request takes over from where the running one left the volume.
    private TaskHandle? _mainFade;
    private TaskHandle? _secondFade;

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            _isEnabled = value;
            foreach (var source in new[] { _musicSource, _mainMusicSource })
            {
                if (source == null)
                {
                    continue;
                }

                if (value)
                {
                    source.UnPause();
                }
                else
                {
                    source.Pause();
                }
            }
        }
    }

    public List<AudioClip> MusicClips { get; set; } = new();

    public AudioSource MainMusicSource => _mainMusicSource;

    public AudioSource SecondaryMusicSource => _musicSource;

    public override void Run()
    {
        base.Run();
        _musicSource = AddComponent<AudioSource>();
        _musicSource.Channel = _gameAudioSettings.musicChannel;
        _mainMusicSource = AddComponent<AudioSource>();
        _mainMusicSource.Channel = _gameAudioSettings.musicChannel;
    }

    public void PlayMusic(AudioClip clip, bool loop, bool isMain, float volume) =>
        StartFade(isMain, Play(Track(isMain), clip, loop, volume));

    public void PlayMusic(string musicName, bool loop, bool isMain, float volume)
    {
        var clip = MusicClips.FirstOrDefault(candidate => candidate.Name == musicName);
        if (clip != null)
        {
            PlayMusic(clip, loop, isMain, volume);
        }
    }

    public void StopMusic(bool isMain) => StartFade(isMain, Stop(Track(isMain)));

    private AudioSource Track(bool isMain) => isMain ? _mainMusicSource : _musicSource;

    private void StartFade(bool isMain, IEnumerator fade)
    {
        StopTask(isMain ? _mainFade : _secondFade);
        var handle = StartTask(fade);
        if (isMain)
        {
            _mainFade = handle;
        }
        else
        {
            _secondFade = handle;
        }
    }

    private IEnumerator Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        yield return Stop(source);
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = 0f;
        source.Play();
        if (!_isEnabled)
        {
            source.Pause();
        }

        // Single-precision steps: the last volume set is the last step not above the target.
        for (var v = 0f; v <= volume; v += FADE_STEP)
        {
            source.Volume = v;
            yield return null;
        }
    }

    /// <summary>A track that is not playing is silent, whatever volume it was left at, so it stops at once.</summary>
    private static IEnumerator Stop(AudioSource source)
    {
        for (var x = source.IsPlaying || source.IsPaused ? source.Volume : 0f; x > 0f; x -= FADE_STEP)
        {
            source.Volume = x;
            yield return null;
        }

        source.Stop();
    }
}
