namespace Concentric.Engine;

/// <summary>What the platform knows of the network.</summary>
public interface IReachability
{
    /// <summary>Whether any network (a carrier data network or a local network) is up.</summary>
    bool IsNetworkAvailable { get; }

    /// <summary>Starts a ping to a loopback address; other addresses are refused.</summary>
    IPingOperation StartPing(string address);
}
