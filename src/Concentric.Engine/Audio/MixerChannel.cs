namespace Concentric.Engine;

/// <summary>A named mixer channel (music, effects...) with its own volume.</summary>
public sealed class MixerChannel
{
    private float _volume = 1f;

    internal MixerChannel(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Muted { get; set; }

    public float EffectiveVolume => Muted ? 0f : _volume;
}
