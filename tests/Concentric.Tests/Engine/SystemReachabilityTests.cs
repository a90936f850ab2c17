using System.Diagnostics;
using System.Net.NetworkInformation;
using Concentric.Engine;

namespace Concentric.Tests.Engine;

/// <summary>The system's network check, whose work runs on a worker so that a frame never waits for it.</summary>
public class SystemReachabilityTests
{
    [Fact]
    public void Pings_one_after_another_each_answer_and_the_network_state_is_the_systems()
    {
        var reachability = new SystemReachability();
        for (var ping = 0; ping < 3; ping++)
        {
            var operation = reachability.StartPing("127.0.0.1");
            Assert.True(Eventually(() => operation.IsDone), $"ping {ping} was not answered");
        }

        Assert.Equal(NetworkInterface.GetIsNetworkAvailable(), reachability.IsNetworkAvailable);
    }

    [Theory]
    [InlineData("10.0.0.1")]
    [InlineData("8.8.8.8")]
    [InlineData("localhost.example")]
    public void An_address_beyond_this_machine_is_refused_also_after_a_loopback_one(string address)
    {
        var reachability = new SystemReachability();
        var first = reachability.StartPing("127.0.0.1");
        Assert.True(Eventually(() => first.IsDone));

        Assert.Throws<ArgumentException>(() => reachability.StartPing(address));
        Assert.Throws<ArgumentException>(() => reachability.StartPing(address));
        var after = reachability.StartPing("127.0.0.1");
        Assert.True(Eventually(() => after.IsDone));
    }

    private static bool Eventually(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                return false;
            }

            Thread.Sleep(1);
        }

        return true;
    }
}
