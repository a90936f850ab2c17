namespace Concentric.Engine;

/// <summary>The mixer: a master volume and named channels, created on first use.</summary>
public sealed class AudioMixer
{
    public const string MASTER = "Master";

    private readonly Dictionary<string, MixerChannel> _channels = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = Channel(MASTER);
    }

    public MixerChannel Master { get; }

    public IEnumerable<MixerChannel> Channels => _channels.Values;

    public MixerChannel Channel(string name)
    {
        if (!_channels.TryGetValue(name, out var channel))
        {
            channel = new MixerChannel(name);
            _channels[name] = channel;
        }

        return channel;
    }

    /// <summary>The volume a source on this channel is heard at, before its own volume.</summary>
    public float VolumeOf(MixerChannel channel) => channel == Master ? Master.EffectiveVolume : channel.EffectiveVolume * Master.EffectiveVolume;
}
