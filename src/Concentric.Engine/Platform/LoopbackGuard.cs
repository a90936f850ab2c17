using System.Net;

namespace Concentric.Engine;

/// <summary>The game talks to no host but this one.</summary>
public static class LoopbackGuard
{
    public static bool IsLoopback(string? address) =>
        IPAddress.TryParse(address, out var parsed) && IPAddress.IsLoopback(parsed);

    public static IPAddress Require(string address) =>
        IPAddress.TryParse(address, out var parsed) && IPAddress.IsLoopback(parsed)
            ? parsed
            : throw new ArgumentException($"'{address}' is not a loopback address; the game sends nothing beyond this machine.", nameof(address));
}
