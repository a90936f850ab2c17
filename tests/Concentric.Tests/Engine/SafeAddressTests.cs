using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Engine;

public class SafeAddressTests
{
    [Theory]
    [InlineData("https://concentric.example/privacy", "https://concentric.example/privacy")]
    [InlineData("http://concentric.example", "http://concentric.example/")]
    [InlineData("HTTPS://Concentric.Example/a b", null)]
    [InlineData("https://concentric.example/p?q=1&r=%20#top", "https://concentric.example/p?q=1&r=%20#top")]
    [InlineData("https://user:secret@concentric.example/", null)]
    [InlineData("https://@concentric.example/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=x", null)]
    [InlineData("/privacy", null)]
    [InlineData("concentric.example", null)]
    [InlineData("https://concentric.example/\n--flag", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Only_absolute_web_addresses_without_a_user_pass(string? address, string? opened)
    {
        Assert.Equal(opened != null, SafeAddress.TryNormalize(address, out var normalized, out var problem));
        Assert.Equal(opened ?? "", normalized);
        Assert.Equal(opened == null, problem.Length > 0);
    }

    [Fact]
    public void A_very_long_address_is_refused()
    {
        Assert.False(SafeAddress.TryNormalize("https://concentric.example/" + new string('a', SafeAddress.MAX_LENGTH), out _, out var problem));
        Assert.Contains("longer", problem);
    }

    [Fact]
    public void The_platform_opens_through_its_launcher_only_what_passes_and_says_why_otherwise()
    {
        using var host = new HeadlessHost();
        Assert.False(host.Runtime.Platform.OpenAddress("https://concentric.example/"));
        Assert.True(host.LogCapture.Contains("this platform has no browser"));

        var browser = new RecordingAddressLauncher();
        host.Runtime.Platform.AddressLauncher = browser;
        Assert.True(host.Runtime.Platform.OpenAddress("https://concentric.example/"));
        Assert.False(host.Runtime.Platform.OpenAddress("ftp://concentric.example/"));
        Assert.Equal(new[] { "https://concentric.example/" }, browser.Opened);
    }
}
