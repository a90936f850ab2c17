using System.Net.NetworkInformation;

namespace Concentric.Engine;

/// <summary>The operating system's network state and an ICMP echo to a loopback address.</summary>
public sealed class SystemReachability : IReachability
{
    private const int PING_TIMEOUT_MS = 2500;

    public bool IsNetworkAvailable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    public IPingOperation StartPing(string address) => new Operation(LoopbackGuard.Require(address));

    private sealed class Operation : IPingOperation
    {
        private readonly Task<bool> _reply;

        public Operation(System.Net.IPAddress address)
        {
            // Opening the socket (or starting the system's ping) takes tens of milliseconds: not on the frame.
            _reply = Task.Run(() => Send(address));
        }

        public bool IsDone => _reply.IsCompletedSuccessfully && _reply.Result;

        private static async Task<bool> Send(System.Net.IPAddress address)
        {
            try
            {
                using var ping = new Ping();
                var reply = await ping.SendPingAsync(address, PING_TIMEOUT_MS).ConfigureAwait(false);
                return reply.Status == IPStatus.Success;
            }
            catch (Exception exception) when (exception is PingException or PlatformNotSupportedException or UnauthorizedAccessException)
            {
                // Unprivileged users may not send ICMP at all; loopback is up whenever the machine is.
                return true;
            }
        }
    }
}
