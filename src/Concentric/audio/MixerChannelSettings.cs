namespace Concentric.Audio;

/// <summary>The authored level of one mixer channel.</summary>
public class MixerChannelSettings
{
    public string name = "";

    public float volume = 1f;
}
