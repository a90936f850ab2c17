using Concentric.Engine;

namespace Concentric.Tests.Support;

/// <summary>Stands in for the system's browser: it keeps the addresses it was asked to open.</summary>
public sealed class RecordingAddressLauncher : IAddressLauncher
{
    public List<string> Opened { get; } = new();

    public bool Launch(string address)
    {
        Opened.Add(address);
        return true;
    }
}
