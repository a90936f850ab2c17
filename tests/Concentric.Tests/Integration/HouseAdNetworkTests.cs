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
    // The settings' fill, load failures, display failures and rewarded seconds ("none" for no settings), the
    // command line's three rates ("-" where not given), and the options the network runs with.
    [Theory]
    [InlineData("none", "- - -", "1 0 0 5")]
    [InlineData("0.5 0.25 0.75 8", "- - -", "0.5 0.25 0.75 8")]
    [InlineData("1.5 -0.5 2 90", "- - -", "1 0 1 60")]
    [InlineData("-1 1.5 -2 -3", "- - -", "0 1 0 0")]
    [InlineData("inf inf inf inf", "- - -", "0 0 0 5")]
    [InlineData("nan nan nan nan", "- - -", "0 0 0 5")]
    [InlineData("0.5 0.25 0.75 8", "0.3 0.6 0.9", "0.3 0.6 0.9 8")]
    [InlineData("0.5 0.25 0.75 8", "2 -1 inf", "1 0 0 8")]
    [InlineData("none", "0.3 - 0.9", "0.3 0 0.9 5")]
    public void The_options_come_from_the_settings_and_the_command_line_within_their_ranges(string settings, string commandLine, string expected)
    {
        static float Number(string text) => text switch
        {
            "inf" => float.PositiveInfinity,
            "nan" => float.NaN,
            _ => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture),
        };

        var given = commandLine.Split(' ').Select(t => t == "-" ? (float?)null : Number(t)).ToArray();
        IntegrationSettings? values = null;
        if (settings != "none")
        {
            var numbers = settings.Split(' ').Select(Number).ToArray();
            values = new IntegrationSettings
            {
                houseAdFillRate = numbers[0],
                houseAdLoadFailureRate = numbers[1],
                houseAdDisplayFailureRate = numbers[2],
                houseAdRewardedSeconds = numbers[3],
            };
        }

        (HouseAdOptions.FillRateOverride, HouseAdOptions.LoadFailureRateOverride, HouseAdOptions.DisplayFailureRateOverride) = (given[0], given[1], given[2]);
        try
        {
            var options = HouseAdOptions.FromSettings(values);
            Assert.Equal(expected, string.Join(" ", new[] { options.FillRate, options.LoadFailureRate, options.DisplayFailureRate, options.RewardedSeconds }
                .Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        }
        finally
        {
            (HouseAdOptions.FillRateOverride, HouseAdOptions.LoadFailureRateOverride, HouseAdOptions.DisplayFailureRateOverride) = (null, null, null);
        }
    }
}
