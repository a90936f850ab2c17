using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>The mixer's channel levels and which channel each kind of sound goes to.</summary>
public class GameAudioSettings : ISettings
{
    /// <summary>The levels of the engine's mixer channels; channels not listed stay at full volume.</summary>
    public List<MixerChannelSettings> audioMixer = new();

    /// <summary>Positional sounds.</summary>
    public string battleChannel = "Battle";

    public string master = AudioMixer.MASTER;

    public string musicChannel = "Music";

    public string soundChannel = "Sound";

    /// <summary>Pooled sounds.</summary>
    public string uiChannel = "UI";

    /// <summary>The channels of the sound effects, which the player's sound volume scales.</summary>
    public IEnumerable<string> SoundChannels => new[] { uiChannel, battleChannel, soundChannel }.Distinct(StringComparer.Ordinal);

    /// <summary>The channel's level in the settings; full volume for a channel they do not list.</summary>
    public float AuthoredVolume(string channel) => audioMixer.LastOrDefault(entry => entry.name == channel)?.volume ?? 1f;

    /// <summary>Sets the authored levels on the mixer.</summary>
    public void ApplyTo(AudioMixer mixer)
    {
        foreach (var channel in audioMixer)
        {
            if (!string.IsNullOrEmpty(channel.name))
            {
                mixer.Channel(channel.name).Volume = channel.volume;
            }
        }
    }
}
