using System.Net;
using System.Net.NetworkInformation;

namespace Concentric.Engine;

/// <summary>
/// The operating system's network state and an ICMP echo to a loopback address. Both run on a worker:
/// the system lists every network interface to tell whether one is up (tens of kilobytes and some
/// milliseconds on Linux), and opening the socket takes tens of milliseconds. The network state read
/// on the frame is the one the last ping's worker found; only the first read asks the system at once.
/// A check every few seconds then costs the frame nothing.
/// </summary>
public sealed class SystemReachability : IReachability
{
    private const int PING_TIMEOUT_MS = 2500;

    // 0 unknown, 1 up, 2 down.
    private int _network;
    private string? _addressText;
    private IPAddress? _address;
    private Operation? _idle;

    public bool IsNetworkAvailable
    {
        get
        {
            var known = Volatile.Read(ref _network);
            if (known == 0)
            {
                known = AskSystem();
                Volatile.Write(ref _network, known);
            }

            return known == 1;
        }
    }

    public IPingOperation StartPing(string address)
    {
        if (!string.Equals(address, _addressText, StringComparison.Ordinal))
        {
            _address = LoopbackGuard.Require(address);
            _addressText = address;
        }

        // A finished ping is sent again; one still waiting for its reply keeps its own object.
        var operation = _idle is { IsRunning: false } idle ? idle : new Operation(this);
        _idle = operation;
        operation.Start(_address!);
        return operation;
    }

    private static int AskSystem()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? 1 : 2;
        }
        catch (NetworkInformationException)
        {
            return 2;
        }
    }

    private sealed class Operation(SystemReachability owner) : IPingOperation, IThreadPoolWorkItem
    {
        // 0 idle, 1 running, 2 answered, 3 not answered.
        private int _state;
        private IPAddress? _address;

        public bool IsDone => Volatile.Read(ref _state) == 2;

        public bool IsRunning => Volatile.Read(ref _state) == 1;

        public void Start(IPAddress address)
        {
            _address = address;
            Volatile.Write(ref _state, 1);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute()
        {
            Volatile.Write(ref owner._network, AskSystem());
            Volatile.Write(ref _state, Send(_address!) ? 2 : 3);
        }

        private static bool Send(IPAddress address)
        {
            try
            {
                using var ping = new Ping();
                return ping.Send(address, PING_TIMEOUT_MS).Status == IPStatus.Success;
            }
            catch (Exception exception) when (exception is PingException or PlatformNotSupportedException or UnauthorizedAccessException)
            {
                // Unprivileged users may not send ICMP at all; loopback is up whenever the machine is.
                return true;
            }
        }
    }
}
