using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Integration;

public class HouseAdNetworkTests
{
    // Steps: "init", "init-twice", "load" and "show" of an interstitial, "close" the ad on screen, "+" lets two
    // seconds pass. Options: "no-fill", "failing-loads", "failing-displays".
    [Theory]
    [InlineData("a load before the sdk is ready", "", "load +", "load-failed:-5601")]
    [InlineData("an sdk started twice reports once", "", "init-twice +", "initialized")]
    [InlineData("no fill", "no-fill", "init + load +", "initialized load-failed:204")]
    [InlineData("a network error", "failing-loads", "init + load +", "initialized load-failed:-1000")]
    [InlineData("a load while loading is one request", "", "init + load load +", "initialized loaded")]
    [InlineData("a show before the ad is loaded", "", "init + show +", "initialized display-failed:-24")]
    [InlineData("a show while an ad is on screen", "", "init + load + show + show +", "initialized loaded displayed display-failed:-23")]
    [InlineData("a shown ad must load again", "", "init + load + show + close show +", "initialized loaded displayed hidden display-failed:-24")]
    [InlineData("a display failure uses up the ad", "failing-displays", "init + load + show + show +", "initialized loaded display-failed:-4205 display-failed:-24")]
    public void The_house_ad_network_answers_like_an_ad_sdk(string name, string options, string script, string expected)
    {
        using var host = new HeadlessHost();
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        network.Options = new HouseAdOptions
        {
            FillRate = options == "no-fill" ? 0f : 1f,
            LoadFailureRate = options == "failing-loads" ? 1f : 0f,
            DisplayFailureRate = options == "failing-displays" ? 1f : 0f,
        };
        var seen = new List<string>();
        network.SdkInitialized += () => seen.Add("initialized");
        network.InterstitialLoaded += _ => seen.Add("loaded");
        network.InterstitialLoadFailed += (_, code) => seen.Add($"load-failed:{code}");
        network.InterstitialDisplayed += _ => seen.Add("displayed");
        network.InterstitialDisplayFailed += (_, code) => seen.Add($"display-failed:{code}");
        network.InterstitialHidden += _ => seen.Add("hidden");

        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "init":
                    network.InitializeSdk();
                    break;
                case "init-twice":
                    network.InitializeSdk();
                    network.InitializeSdk();
                    break;
                case "load":
                    network.LoadInterstitial("i");
                    break;
                case "show":
                    network.ShowInterstitial("i");
                    break;
                case "close":
                    network.CloseAd();
                    break;
                default:
                    host.AdvanceTime(2);
                    break;
            }
        }

        Assert.True(expected == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
        Assert.Equal(script.Split(' ').Count(s => s == "load") - (name.Contains("one request") ? 1 : 0), network.LoadRequests.Count);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("key", true)]
    public void Only_a_key_of_some_text_counts_as_set(string? key, bool set)
    {
        using var host = new HeadlessHost();
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        network.SetSdkKey(key);
        Assert.Equal(set, network.HasSdkKey);
    }
}
