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
