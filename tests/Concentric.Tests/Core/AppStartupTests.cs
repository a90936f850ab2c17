using Concentric.Core;
using Concentric.Tests.Support;

namespace Concentric.Tests.Core;

public class AppStartupTests
{
    [Fact]
    public void Boots_to_running()
    {
        using var host = GameHost.StartRunning();
        Assert.Equal(13, App.GetAllServices().Count());
    }
}
