using System.Text.Json.Serialization;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>
/// The game's clips. The asset lists resource paths; each clip is named after its file and is loaded
/// through the resource store the first time the list is asked for.
/// </summary>
public class SoundSettings : ISettings
{
    /// <summary>A chip's rings sitting down on a holder.</summary>
    public const string RING_PLACED = "RingPlaced";

    /// <summary>A holder refusing a chip.</summary>
    public const string DROP_REFUSED = "DropRefused";

    public const string LEVEL_COMPLETED = "LevelCompleted";

    /// <summary>Resource paths of the clips, without their extension.</summary>
    public List<string> audioClips = new();

    private List<AudioClip>? _audioClips;

    [JsonIgnore]
    public List<AudioClip> AudioClips
    {
        get => _audioClips ??= LoadClips();
        set => _audioClips = value;
    }

    /// <summary>The first clip with that name, or none.</summary>
    public AudioClip? GetClip(string soundName)
    {
        foreach (var clip in AudioClips)
        {
            if (clip.Name == soundName)
            {
                return clip;
            }
        }

        return null;
    }

    private List<AudioClip> LoadClips()
    {
        var clips = new List<AudioClip>();
        var resources = EngineRuntime.Current?.Resources;
        if (resources == null)
        {
            return clips;
        }

        foreach (var path in audioClips)
        {
            var clip = string.IsNullOrEmpty(path) ? null : resources.Load<AudioClip>(path);
            if (clip == null)
            {
                Log.Warning($"Sound '{path}' of the sound settings is missing; it stays silent");
                continue;
            }

            clips.Add(clip);
        }

        return clips;
    }
}
