/*
 * Runs the house ad network inside a headless host and checks which events it raises, with which
 * codes and at which second. Most tests make a host, create the network on a scene object, set its
 * options, subscribe, start the SDK, then make calls and let frames pass, because loads and
 * rewards arrive while the host steps. Two tests are driven by scripts: each word becomes a call,
 * and the joined event log must equal the expected string. The rest cover reward countdown, load
 * waits, banner clean-up, nameless units, keys and option ranges. No host is shared between tests,
 * but the command-line overrides are static and must be put back.
 */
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
        // Rates of exactly 0 or 1 take chance out of the outcome, so a script gives the same log
        // on each run. An empty option means full fill and no failures.
        network.Options = new HouseAdOptions
        {
            FillRate = options == "no-fill" ? 0f : 1f,
            LoadFailureRate = options == "failing-loads" ? 1f : 0f,
            DisplayFailureRate = options == "failing-displays" ? 1f : 0f,
        };
        var seen = new List<string>();
        // The handlers go on before the first step runs, so events raised inside a call and events
        // raised on a later frame both land in the log, in the order they came.
        network.SdkInitialized += () => seen.Add("initialized");
        network.InterstitialLoaded += _ => seen.Add("loaded");
        network.InterstitialLoadFailed += (_, code) => seen.Add($"load-failed:{code}");
        network.InterstitialDisplayed += _ => seen.Add("displayed");
        network.InterstitialDisplayFailed += (_, code) => seen.Add($"display-failed:{code}");
        network.InterstitialHidden += _ => seen.Add("hidden");

        foreach (var step in script.Split(' '))
        {
            // Words are matched whole, and one with no case of its own falls to the default and
            // lets time pass, so a new step word needs its own case here.
            switch (step)
            {
                case "init":
                    network.InitializeSdk();
                    break;
                case "init-twice":
                    // No frame passes between the two calls, so the second start comes while the
                    // first is still under way; the log must still hold a single "initialized".
                    network.InitializeSdk();
                    network.InitializeSdk();
                    break;
                case "load":
                    network.LoadInterstitial("i");
                    break;
                case "show":
                    // A refused show is reported through the failure event: -24 when no ad is
                    // loaded, -23 when one is already on screen. In "show + show +" the second
                    // show gives -23 if the first ad is up, but -24 if its display failed, because
                    // the failure used up the ad.
                    network.ShowInterstitial("i");
                    break;
                case "close":
                    // In "close show" no frame passes between the two, yet the show fails with -24
                    // and not -23: closing frees the screen at once, and the ad that was shown no
                    // longer counts as loaded.
                    network.CloseAd();
                    break;
                default:
                    host.AdvanceTime(2);
                    break;
            }
        }

        // Comparing joined strings inside Assert.True lets the message carry the case's name and
        // the whole log seen.
        Assert.True(expected == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
        // A load that fails, even one before the SDK is ready, still counts as a request. Only a
        // load during a running load of the same unit does not: "load load" has two steps but one
        // request. That exception is found by the words "one request" in the case's name, so
        // renaming the case changes the expected count.
        Assert.Equal(script.Split(' ').Count(s => s == "load") - (name.Contains("one request") ? 1 : 0), network.LoadRequests.Count);
    }

    // Every event with the real second it came at, on the default frame rate; loads take 0.5 s, rewards 2 s.
    // Steps: "init", "load:U" and "loadR:U" (an interstitial or a rewarded ad of unit U), "showR:U", "banner:U"
    // (create), "showB:U", "hideB:U", "close", "+S" lets S seconds pass. The banner's strip coming and going is
    // "banner-on" and "banner-off".
    [Theory]
    [InlineData("events due on one frame come in the order asked", "init +1 load:a load:b loadR:c +1",
        "initialized@0.3 loaded:a@1.5 loaded:b@1.5 rloaded:c@1.5")]
    [InlineData("a rewarded ad grants its reward once, on its second", "init +1 loadR:r +1 showR:r +3 close +1",
        "initialized@0.3 rloaded:r@1.5 rdisplayed:r@2.1 reward:r/reward/1@4 rhidden:r@5")]
    [InlineData("a rewarded ad closed early grants nothing", "init +1 loadR:r +1 showR:r +1 close +3",
        "initialized@0.3 rloaded:r@1.5 rdisplayed:r@2.1 rhidden:r@3")]
    [InlineData("a banner shown while it loads comes once loaded, and goes and comes", "init +1 banner:b showB:b +1 hideB:b +1 showB:b +1",
        "initialized@0.3 bloaded:b@1.5 banner-on@1.5 banner-off@2 banner-on@3")]
    [InlineData("a banner hidden while it loads stays hidden", "init +1 banner:b showB:b hideB:b +1",
        "initialized@0.3 bloaded:b@1.5")]
    [InlineData("a banner shown before it was created stays hidden", "init +1 showB:b banner:b +1 showB:x +1",
        "initialized@0.3 bloaded:b@1.5")]
    [InlineData("a banner that failed to load is not shown", "+1 banner:b showB:b +1",
        "bload-failed:b/-5601@1.5")]
    public void Each_network_event_comes_on_its_frame(string name, string script, string expected)
    {
        using var host = new HeadlessHost();
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        // Equal shortest and longest waits fix each load at 0.5 s: asked at 1, it is loaded at
        // 1.5. The reward time runs from the show call, so a show at 2 pays at 4 although the ad
        // reports itself displayed at 2.1.
        network.Options = new HouseAdOptions { MinLoadSeconds = 0.5f, MaxLoadSeconds = 0.5f, RewardedSeconds = 2f };
        var seen = new List<string>();
        // Two decimals hide the tiny drift of summed frame times, and the invariant culture keeps
        // the decimal point whatever the machine's language.
        void Add(string what) => seen.Add($"{what}@{host.Runtime.Time.RealTimeExact.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");
        network.SdkInitialized += () => Add("initialized");
        network.InterstitialLoaded += unit => Add("loaded:" + unit);
        network.RewardedLoaded += unit => Add("rloaded:" + unit);
        network.RewardedDisplayed += unit => Add("rdisplayed:" + unit);
        network.RewardedHidden += unit => Add("rhidden:" + unit);
        network.RewardReceived += (unit, label, amount) => Add($"reward:{unit}/{label}/{amount}");
        network.BannerLoaded += unit => Add("bloaded:" + unit);
        network.BannerLoadFailed += (unit, code) => Add($"bload-failed:{unit}/{code}");
        var visible = false;
        // Banner visibility is polled here, not taken from an event. Only a change is logged, so a
        // banner that stays up or stays hidden adds nothing.
        void Watch()
        {
            if (network.IsBannerVisible != visible)
            {
                visible = network.IsBannerVisible;
                Add(visible ? "banner-on" : "banner-off");
            }
        }

        foreach (var step in script.Split(' '))
        {
            // Without a colon IndexOf gives -1, so the slice starts at 0 and the unit is the whole
            // word; the steps written that way don't read it.
            var unit = step[(step.IndexOf(':') + 1)..];
            // The part before the colon picks the case: "load:a" gives "load" and unit "a", while
            // "init" has no colon and is matched whole.
            switch (step[..(step.IndexOf(':') is var colon and >= 0 ? colon : step.Length)])
            {
                case "init":
                    network.InitializeSdk();
                    break;
                case "load":
                    network.LoadInterstitial(unit);
                    break;
                case "loadR":
                    network.LoadRewardedAd(unit);
                    break;
                case "showR":
                    network.ShowRewardedAd(unit);
                    break;
                case "banner":
                    network.CreateBanner(unit, BannerPosition.BottomCenter);
                    break;
                case "showB":
                    network.ShowBanner(unit);
                    break;
                case "hideB":
                    network.HideBanner(unit);
                    break;
                case "close":
                    network.CloseAd();
                    break;
                default:
                    // Summed frame times can end a hair below the target, which would cost one
                    // frame too many; the 1e-9 taken off absorbs that.
                    var end = host.Runtime.Time.RealTimeExact + double.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) - 1e-9;
                    // Stepping frame by frame lets Watch stamp a banner change with the frame it
                    // happened on. It runs after the step, so "bloaded" comes before "banner-on"
                    // at the same second.
                    while (host.Runtime.Time.RealTimeExact < end)
                    {
                        host.Step();
                        Watch();
                    }

                    break;
            }

            // Catches a change made by the call itself, before any frame passes: a hide at second
            // 2 is logged as "banner-off@2".
            Watch();
        }

        Assert.True(expected == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
    }

    [Fact]
    public void The_time_left_of_a_rewarded_ad_counts_down_to_zero_and_is_zero_for_any_other_ad()
    {
        // With frames of 0.1 s, five frames make half a second, which is the spacing of the values
        // compared below.
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.1 });
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        network.Options = new HouseAdOptions { RewardedSeconds = 2f };
        network.InitializeSdk();
        host.AdvanceTime(1);
        network.LoadRewardedAd("r");
        network.LoadInterstitial("i");
        host.AdvanceTime(2);
        network.ShowRewardedAd("r");
        var left = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Read before the step, so the first value is the full 2 s at the moment of the show.
            // The 30 frames run 1 s past the end to prove that the count stops at zero.
            left.Add(network.RewardRemainingSeconds);
            host.Step();
        }

        // Keeps readings 0, 5, 10, 15, 20 and 25, rounded because the countdown gathers float
        // error.
        Assert.Equal(new[] { 2f, 1.5f, 1f, 0.5f, 0f, 0f }, left.Where((_, i) => i % 5 == 0).Select(v => MathF.Round(v, 2)));
        // The rewarded ad must go first, or the interstitial would be refused because an ad is on
        // screen.
        network.CloseAd();
        network.ShowInterstitial("i");
        host.Step();
        Assert.Equal((HouseAdKind.Interstitial, 0f), (network.Showing!.Kind, network.RewardRemainingSeconds));
    }

    // Loads wait a random time between the shortest and the longest; a longest below the shortest waits the shortest.
    [Theory]
    [InlineData(0.4f, 1.2f)]
    [InlineData(1f, 0.5f)]
    public void A_load_waits_between_the_shortest_and_the_longest_time(float shortest, float longest)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.05 });
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        network.Options = new HouseAdOptions { MinLoadSeconds = shortest, MaxLoadSeconds = longest };
        network.InitializeSdk();
        host.AdvanceTime(1);
        var waits = new List<double>();
        var asked = 0.0;
        // The handler reads the current value of "asked" when it runs, so each wait is measured
        // from the latest request.
        network.InterstitialLoaded += _ => waits.Add(host.Runtime.Time.RealTimeExact - asked);
        for (var i = 0; i < 12; i++)
        {
            asked = host.Runtime.Time.RealTimeExact;
            network.LoadInterstitial("u" + i);
            // Waits for this round's ad before the next request; overlapping loads would be
            // measured from the wrong start.
            host.RunUntil(() => waits.Count > i, 100, "loaded");
        }

        var top = Math.Max(shortest, longest);
        // A load is noticed on a frame, so it may seem up to one 0.05 s frame late; the extra
        // 0.001 is for rounding.
        Assert.All(waits, wait => Assert.InRange(wait, shortest - 0.001, top + 0.051));
        // Guards against a constant wait: for 0.4 to 1.2 the twelve waits must spread over at
        // least 0.4 s. With 1 and 0.5 the top is 1, so the spread asked for is 0.
        Assert.True(waits.Max() - waits.Min() >= (top - shortest) / 2, $"the waits {string.Join(" ", waits)} do not spread over {shortest}-{top} s");
    }

    [Fact]
    public void Taking_the_network_away_takes_its_ads_off_the_screen()
    {
        using var host = new HeadlessHost();
        // Without the views registered on this runtime, the scene objects looked up below would
        // not be there to find.
        HouseAdViews.Register(host.Runtime);
        var holder = new SceneObject("ads");
        var network = HouseAdNetwork.Create(holder);
        network.InitializeSdk();
        host.AdvanceTime(1);
        network.CreateBanner("b", BannerPosition.BottomCenter);
        network.ShowBanner("b");
        host.AdvanceTime(2);
        // Proves the banner was on screen, so that finding nothing later means it was removed.
        Assert.NotNull(SceneObject.Find(HouseAdViews.BANNER_NAME));

        host.Runtime.Destroy(holder);
        // The objects are looked for after one frame, which gives the destruction time to run.
        host.Step();
        Assert.Null(SceneObject.Find(HouseAdPresenter.ROOT_NAME));
        Assert.Null(SceneObject.Find(HouseAdViews.BANNER_NAME));
    }

    [Fact]
    public void An_ad_unit_left_out_is_the_unit_without_a_name()
    {
        using var host = new HeadlessHost();
        var network = HouseAdNetwork.Create(new SceneObject("ads"));
        network.InitializeSdk();
        host.AdvanceTime(1);
        var loaded = new List<string>();
        network.InterstitialLoaded += loaded.Add;
        network.LoadInterstitial(null);
        host.AdvanceTime(2);
        Assert.Equal(new[] { "" }, loaded);
        Assert.Equal(new[] { "" }, network.LoadRequests);
        Assert.True(network.IsInterstitialReady(""));
        network.ShowInterstitial(null);
        Assert.Equal("", network.Showing!.AdUnitId);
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

        // A lone "-" becomes null, meaning no override, so the settings' value stands; "-1" is
        // still read as a number.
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
        // The overrides are static, so the finally clears them even when the assertion fails; left
        // set, they would change the options of later tests.
        try
        {
            // Finite values are clamped: 1.5 becomes 1, and 90 seconds become 60. Infinity and NaN
            // are not clamped to an end: a rate becomes 0 and the seconds fall back to 5. An
            // override replaces the settings' rate and is limited the same way, so "2 -1 inf"
            // gives 1, 0 and 0, while the seconds stay at 8.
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
