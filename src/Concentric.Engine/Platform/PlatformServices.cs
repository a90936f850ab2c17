namespace Concentric.Engine;

/// <summary>What the host platform supplies to the game, each behind an interface.</summary>
public sealed class PlatformServices
{
    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-user folder for the store, the log and the local SDK files.</summary>
    public string DataFolder { get; }

    /// <summary>Where sound goes; silent until a host opens a device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();
}
