namespace Concentric.Engine;

/// <summary>Where sound goes: a device, or nowhere. The engine keeps the timings itself, so both behave alike.</summary>
public interface IAudioBackend
{
    /// <summary>True when nothing is heard.</summary>
    bool IsSilent { get; }

    IAudioVoice CreateVoice(AudioClip clip);
}
