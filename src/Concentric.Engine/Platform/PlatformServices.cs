namespace Concentric.Engine;

/// <summary>What the host platform supplies to the game, each behind an interface.</summary>
public sealed class PlatformServices
{
    private string? _deviceId;

    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-user folder for the store, the log and the local SDK files.</summary>
    public string DataFolder { get; }

    public IReachability Reachability { get; set; } = new SystemReachability();

    /// <summary>Makes the install's identifier on first use: random, never taken from the hardware.</summary>
    public Func<string> DeviceIdSource { get; set; } = () => Guid.NewGuid().ToString("N");

    public string DeviceId => _deviceId ??= DeviceIdSource();
}
