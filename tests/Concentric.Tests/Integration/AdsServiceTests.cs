/*
 * Tests the ad service in a running game against a house network whose loads and displays can be
 * made to fail. Many cases are short scripts: a test splits one at its spaces, turns each word
 * into a clock move, a network change or a request for an ad, and compares answers, events or log
 * lines with the row. PacingStep carries out the words shared by two of these tests and leaves the
 * rest to them. The other tests follow start-up order, load retries, rewards and display failures
 * directly. Frames last 0.1 s, so differences between log frames divide by ten to give seconds.
 */
using Concentric.Integration;

namespace Concentric.Tests.Integration;

public class AdsServiceTests
{
    /// <summary>
    /// Sets the interstitial delay to 0. The first-interstitial delay still applies under these
    /// settings, as a refusal at 30 s shows.
    /// </summary>
    private const string NO_COOLDOWN = """{ "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b", "interstitialDelayAndroid": 0 }""";

    // Steps: "@T" runs to game second T; "I", "Ix" (ignoring the cooldown) and "R" ask for an
    // interstitial or a rewarded ad and expect "+" shown or "-" refused; "close" closes the ad on
    // screen ("close!" without letting a frame pass); "offline" takes the network down and waits for the status
    // to follow; "failing" makes every ad fail to display from then on. Some rows start with other settings.
    [Theory]
    [InlineData("first interstitial delay", "@30 I- @61 I+")]
    [InlineData("the first delay ends on its second", "@59.5 I- @60 I+")]
    [InlineData("the cooldown ends on its second", "@61 I+ @62 close @121.5 I- @122 I+")]
    [InlineData("ignoring the cooldown does not lift the first delay", "@30 Ix-")]
    [InlineData("cooldown after an interstitial", "@61 I+ @62 close @121 I- @122.5 I+")]
    [InlineData("ignoring the cooldown", "@61 I+ @62 close @100 Ix+")]
    [InlineData("cooldown after a rewarded ad", "@61 R+ @62 close @100 I- @122.5 I+")]
    [InlineData("the cooldown after a rewarded ad counts from its close", "@61 R+ @70 close @127 I- @130.5 I+")]
    [InlineData("an ad on screen answers true", "@61 I+ @61.5 R+ @61.5 Ix+ @62 close @62.5 R+")]
    [InlineData("rewarded needs the internet", "offline @61 R-")]
    [InlineData("rewarded ads are not paced", "@5 R+ @6 close @8 R+")]
    [InlineData("a rewarded ad that failed to display shortens the cooldown to 15 s from its start", "@61 I+ @62 close failing @70 R+ @71 @84.5 I- @85.5 I+")]
    [InlineData("the cooldown after a rewarded ad ends on its 15th second", "@61 I+ @62 close failing @70 R+ @71 @84.9 I- @85 I+")]
    [InlineData("a rewarded ad that failed before any interstitial leaves the first one free", "failing @61 R+ @62 I+")]
    [InlineData("an interstitial still loading is refused", "@61 I+ @62 close Ix-")]
    [InlineData("a rewarded ad started as an interstitial closes keeps the interstitial's cooldown", "@61 I+ @62 failing close! R+ @80 I-")]
    [InlineData("without a cooldown, too, a rewarded ad that failed before any interstitial leaves the first one free", "failing @61 R+ @62 I+", NO_COOLDOWN)]
    public void Interstitials_are_paced_and_rewarded_ads_need_a_connection(string name, string script, string? settings = null)
    {
        // The settings text has to be replaced before boot; null keeps the game's own. By the
        // rows, the first interstitial is free at 60 s and a cooldown lasts 60 s from the close,
        // so a close at 62 refuses at 121.5 and allows at 122. A rewarded ad that fails at 70 cuts
        // this to 15 s from its start, which frees interstitials at 85.
        using var fixture = new AdsFixture(settings == null ? null : host => host.Runtime.Resources.SetText("IntegrationSettings", settings));
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                // The guard does the work: PacingStep carries out the step and answers true, so
                // this case has an empty body. Only requests for an ad fall through to the
                // default.
                case var _ when PacingStep(fixture, step):
                    break;
                default:
                    // The first letter picks the kind, an x anywhere ignores the cooldown, and the
                    // last character is the expected answer. So Ix- asks for an interstitial,
                    // skips the cooldown and expects a refusal. A plus can also mean that another
                    // ad was already on screen, since the service answers true then.
                    var rewarded = step[0] == 'R';
                    var ignoreTimeout = step.Contains('x');
                    var shown = fixture.Ads.ShowVideo(rewarded, "test", null, ignoreTimeout);
                    // A script can ask for several ads, so the message names the step and the game
                    // time at which the answer differed.
                    Assert.True(shown == (step[^1] == '+'), $"{name}: '{step}' at {fixture.Host.Runtime.Time.GameTime:0.0}s gave {shown}");
                    break;
            }
        }
    }

    // What callers and the log see of an ad, in order. Steps: "@T" runs to game second T, "+N" runs N seconds,
    // "I" and "R" ask for an interstitial or a rewarded ad at the placement "p", "click" and "close" act on the
    // ad on screen ("Ix" ignores the cooldown), "offline" takes the network down, "failing-loads" makes every
    // load fail from then on, "failing" every display.
    [Theory]
    [InlineData("an interstitial watched", "@61 I +0.5 close",
        "Show Banner try:p/False avail:interstitial/p/success start:interstitial/p/start mute:True OnInterstitialDisplayedEvent "
        + "OnInterstitialHiddenEvent watch:interstitial/p/watched/1 mute:False")]
    [InlineData("an interstitial clicked, then closed", "@61 I +0.5 click close",
        "Show Banner try:p/False avail:interstitial/p/success start:interstitial/p/start mute:True OnInterstitialDisplayedEvent "
        + "OnInterstitialClickEvent watch:interstitial/p/clicked/3 mute:False OnInterstitialHiddenEvent watch:interstitial/p/watched/1 mute:False")]
    [InlineData("a rewarded ad watched", "R +6 close",
        "try:p/True avail:rewarded/p/success start:rewarded/p/start mute:True reward watch:rewarded/p/watched/1 mute:False")]
    [InlineData("a rewarded ad clicked", "R +1 click",
        "try:p/True avail:rewarded/p/success start:rewarded/p/start mute:True watch:rewarded/p/clicked/3 mute:False")]
    [InlineData("a rewarded ad without a connection", "offline R",
        "try:p/True not-ready Fail: REWARDED IS NOT READY avail:rewarded/p/not_available")]
    [InlineData("an interstitial that is not loaded", "@61 I +0.5 failing-loads close +1.5 Ix",
        "Show Banner try:p/False avail:interstitial/p/success start:interstitial/p/start mute:True OnInterstitialDisplayedEvent "
        + "OnInterstitialHiddenEvent watch:interstitial/p/watched/1 mute:False Interstitial Ad Load Failed: -1000 "
        + "try:p/False not-ready Fail: INTERSTITIAL IS NOT READY avail:interstitial/p/not_available")]
    [InlineData("an interstitial that fails to display", "@61 failing I +0.5",
        "Show Banner try:p/False avail:interstitial/p/success start:interstitial/p/start mute:True OnInterstitialAdFailedToDisplayEvent mute:False")]
    [InlineData("a rewarded ad that fails to display", "failing R +0.5",
        "try:p/True avail:rewarded/p/success start:rewarded/p/start mute:True mute:False")]
    [InlineData("rewarded loads that fail are retried 3 s after each failure", "failing-loads R +6 close +7",
        "try:p/True avail:rewarded/p/success start:rewarded/p/start mute:True reward watch:rewarded/p/watched/1 mute:False "
        + "Rewarded Ad Load Failed: -1000 Rewarded Ad Load Failed: -1000")]
    public void Callers_and_the_log_see_each_step_of_an_ad(string name, string script, string expected)
    {
        // The fixture returns with the ads loaded, and the listeners are added after that, so
        // start-up loads stay out of the list. The banner appears later, which is why scripts that
        // run to 61 s begin with Show Banner.
        using var fixture = new AdsFixture();
        // Events, callbacks and log lines share one list, so a row checks their order relative to
        // each other and not just that each happened.
        var seen = new List<string>();
        var ads = fixture.Ads;
        ads.OnVideoAdsAvailable += (type, placement, result) => seen.Add($"avail:{type}/{placement}/{result}");
        ads.OnVideoAdsStarted += (type, placement, result) => seen.Add($"start:{type}/{placement}/{result}");
        ads.OnVideoAdsWatch += (type, placement, result, priority) => seen.Add($"watch:{type}/{placement}/{result}/{priority}");
        ads.OnMuteGame = muted => seen.Add($"mute:{muted}");
        ads.OnAdNotReady = () => seen.Add("not-ready");
        fixture.Host.Runtime.Log.EntryWritten += entry =>
        {
            // Other log lines are dropped. The line about a try is shortened, so that placement p
            // with rewarded False becomes try:p/False; the other ad lines are kept whole without
            // their prefix.
            if (entry.Message.StartsWith("[ADS] -> ", StringComparison.Ordinal))
            {
                var text = entry.Message["[ADS] -> ".Length..];
                seen.Add(text.StartsWith("Try show video ad: placement:", StringComparison.Ordinal)
                    ? "try:" + text["Try show video ad: placement:".Length..].Replace(" | rewarded: ", "/")
                    : text);
            }
        };

        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case ['@', .. var time]:
                    // Goes to an absolute game second, whereas the plus step below moves on by a
                    // number of seconds. The invariant culture keeps the decimal point readable on
                    // every machine.
                    fixture.AdvanceTo(double.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case ['+', .. var seconds]:
                    fixture.Host.AdvanceTime(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "click":
                    fixture.Network.ClickAd();
                    break;
                case "close":
                    fixture.Network.CloseAd();
                    fixture.Host.Step();
                    break;
                case "offline":
                    fixture.Host.Reachability.IsNetworkAvailable = false;
                    // The connection status follows the network with a delay, so the script waits
                    // for it before it goes on to ask for an ad.
                    fixture.Host.RunUntil(() => !InternetStatusService.Instance!.IsConnectedToInternet, 60, "offline");
                    break;
                case "failing-loads":
                    // Affects loads from here on; an ad already loaded can still be shown, as the
                    // row that fails loads and then plays a rewarded ad relies on.
                    fixture.Network.Options.LoadFailureRate = 1f;
                    break;
                case "failing":
                    fixture.Network.Options.DisplayFailureRate = 1f;
                    break;
                default:
                    ads.ShowVideo(step == "R", "p", () => seen.Add("reward"), step == "Ix");
                    break;
            }
        }

        // The message prints the list one entry to a line, which makes a wrong order easier to
        // find than a comparison of two long strings.
        Assert.True(expected == string.Join(" ", seen), $"{name}:{Environment.NewLine}{string.Join(Environment.NewLine, seen)}");
        // The network's own mute state must agree with the last thing the game was told. A script
        // without a mute event, such as the offline one, gives null here and so expects sound.
        Assert.Equal(seen.LastOrDefault(e => e.StartsWith("mute:", StringComparison.Ordinal)) == "mute:True", fixture.Network.IsMuted);
    }

    [Theory]
    [InlineData(true, "house-rewarded")]
    [InlineData(false, "house-interstitial")]
    public void A_display_failure_clears_the_playing_flag_unmutes_and_loads_again_without_reward_or_report(bool rewardedAd, string reloaded)
    {
        using var fixture = new AdsFixture();
        // Past the first-interstitial delay, so that the interstitial row is allowed to show; the
        // rewarded row does not need it.
        fixture.AdvanceTo(61);
        // Set after the ads have loaded, so the load succeeds and only the display fails.
        fixture.Network.Options.DisplayFailureRate = 1f;
        var watches = 0;
        fixture.Ads.OnVideoAdsWatch += (_, _, _, _) => watches++;
        var muted = new List<bool>();
        fixture.Ads.OnMuteGame = muted.Add;
        var rewarded = false;
        // The answer is true because the failure has not arrived yet: the playing flag and the
        // mute are set at once and taken back some frames later.
        Assert.True(fixture.Ads.ShowVideo(rewardedAd, "get_booster", () => rewarded = true, false));
        Assert.True(fixture.Ads.IsVideoPlaying);
        Assert.True(fixture.Network.IsMuted);
        fixture.Host.RunUntil(() => !fixture.Ads.IsVideoPlaying, 10, "the display failure arrives");
        Assert.Null(fixture.Network.Showing);
        // The last request is for the kind that failed, so a replacement was asked for by the time
        // the flag cleared.
        Assert.Equal(reloaded, fixture.Network.LoadRequests[^1]);
        Assert.False(fixture.Network.IsMuted);
        Assert.Equal(new[] { true, false }, muted);
        // Eight seconds outlast the roughly five that a rewarded ad needs, so a late reward or
        // report would be caught.
        fixture.Host.AdvanceTime(8);
        Assert.False(rewarded);
        Assert.Equal(0, watches);
    }

    [Fact]
    public void The_reward_of_one_rewarded_ad_does_not_carry_over_to_the_next()
    {
        using var fixture = new AdsFixture();
        var watches = new List<string>();
        fixture.Ads.OnVideoAdsWatch += (_, _, result, _) => watches.Add(result);
        var rewards = 0;
        Assert.True(fixture.Ads.ShowVideo(true, "get_booster", () => rewards++, false));
        // Waits for the reward before closing, which makes the first ad count as watched.
        fixture.Host.RunUntil(() => rewards == 1, 200, "the first ad grants its reward");
        fixture.Network.CloseAd();
        fixture.Host.RunUntil(fixture.Ads.IsRewardVideoReady, 100, "the next rewarded ad loads");

        Assert.True(fixture.Ads.ShowVideo(true, "congrats", () => rewards++, false));
        // One second is too short to earn the second reward, so the close must report canceled.
        // Were the first ad's reward state kept, it would report watched.
        fixture.Host.AdvanceTime(1);
        fixture.Network.CloseAd();
        Assert.Equal(new[] { AdsService.WATCHED, AdsService.CANCELED }, watches);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Without_the_players_consent_the_ads_and_the_attribution_sdk_do_not_start()
    {
        // Started without GameHost.WithConsent, which AdsFixture applies; this is why the test
        // builds its own host.
        using var host = Concentric.Tests.Support.GameHost.Start();
        host.RunUntil(Concentric.Tests.Support.GameHost.IsRunning, 60, "Running");
        // Gives a delayed start ten seconds to show itself before the checks that nothing started.
        host.AdvanceTime(10);
        var network = (HouseAdNetwork)((AdsService)IntegrationSubsystem.Instance.AdsService).Network;
        Assert.False(network.HasUserConsent);
        Assert.False(network.IsInitialized);
        Assert.Empty(network.LoadRequests);
        // One analytics adapter remains; the attribution launcher would be a second.
        Assert.Single(((AnalyticsService)IntegrationSubsystem.Instance.AnalyticsService).Adapters);
        Assert.False(IntegrationSubsystem.Instance.AdsService.ShowVideo(true, "get_booster", null, false));
    }

    // Before the refused interstitial: "@T" runs to game second T, "I" and "R" show an ad, "close" closes it,
    // "failing" makes every display fail, "no-show" makes the game say no.
    [Theory]
    [InlineData("before the first delay", "@30", "True False True True False")]
    [InlineData("the game says no", "@61 no-show", "True False True False True")]
    [InlineData("in the cooldown, on the first delay's second", "@50 R @51 close @60", "False False False True True")]
    [InlineData("in a failed rewarded ad's cooldown, on the interstitial cooldown's second", "@61 I @62 close failing @112 R @122",
        "True False False True True")]
    [InlineData("without a cooldown, before the first delay", "@30", "True False True True False", NO_COOLDOWN)]
    public void A_refused_interstitial_logs_the_six_part_reason(string name, string script, string flags, string? settings = null)
    {
        // In the row that ends at 122, the close at 62 would free interstitials just then, but the
        // rewarded ad that fails at 112 holds them back for 15 s, until 127. In the row that ends
        // at 60 the first delay is over, yet the close at 51 keeps the cooldown running until 111.
        using var fixture = new AdsFixture(settings == null ? null : host => host.Runtime.Resources.SetText("IntegrationSettings", settings));
        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case var _ when PacingStep(fixture, step):
                    break;
                case "no-show":
                    // The game's own veto: it turns the Ad Show flag False and blocks the
                    // interstitial although the first delay has passed.
                    fixture.Ads.AdShowFunc = () => false;
                    break;
                default:
                    // Ads in the set-up must be accepted, or the refusal below would be tested in
                    // the wrong state; the step serves as the message.
                    Assert.True(fixture.Ads.ShowVideo(step == "R", "level_end", null, false), step);
                    break;
            }
        }

        Assert.False(fixture.Ads.ShowVideo(false, "game_over", null, false), name);
        // The five words of a row fill the log text in its own order: TimeOut, Ignore timeout,
        // Timeout <= 0, Ad Show and First Interstitial. At 30 s the last one is False, since the
        // first delay still runs.
        var f = flags.Split(' ');
        Assert.Equal(
            $"[ADS] -> Fail: INTERSTITIAL CAN'T BE SHOWN: \nTimeOut: {f[0]} \nIgnore timeout: {f[1]} \nTimeout <= 0 : {f[2]} \nAd Show: {f[3]} \nFirst Interstitial: {f[4]}",
            fixture.LastLog("[ADS] -> Fail"));
    }

    [Fact]
    public void An_ad_on_screen_keeps_its_placement_and_reward_and_a_click_leaves_it_playing()
    {
        using var fixture = new AdsFixture();
        var watches = new List<string>();
        fixture.Ads.OnVideoAdsWatch += (type, placement, result, priority) => watches.Add($"{type}/{placement}/{result}/{priority}");
        var rewards = new List<string>();
        fixture.AdvanceTo(61);
        Assert.True(fixture.Ads.ShowVideo(true, "get_booster", () => rewards.Add("first"), false));
        // Answers true because an ad is on screen, but starts nothing: the placement congrats and
        // the second callback must not replace those of the first call.
        Assert.True(fixture.Ads.ShowVideo(true, "congrats", () => rewards.Add("second"), false));

        fixture.Network.ClickAd();
        Assert.True(fixture.Ads.IsVideoPlaying);
        // The same holds for an interstitial asked for over a rewarded ad, even when it ignores
        // the cooldown.
        Assert.True(fixture.Ads.ShowVideo(false, "game_over", null, true));
        // Six seconds after the start, past the point where the reward is granted, so the close
        // counts as watched.
        fixture.AdvanceTo(67);
        fixture.Network.CloseAd();

        Assert.Equal(new[] { "first" }, rewards);
        // A click is reported by itself with priority 3 and does not end the ad; the close still
        // adds its own report with priority 1.
        Assert.Equal(new[] { "rewarded/get_booster/clicked/3", "rewarded/get_booster/watched/1" }, watches);
        Assert.False(fixture.Ads.IsVideoPlaying);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_is_canceled_without_reward()
    {
        using var fixture = new AdsFixture();
        var watches = new List<string>();
        fixture.Ads.OnVideoAdsWatch += (type, placement, result, priority) => watches.Add(result);
        var rewarded = false;
        Assert.True(fixture.Ads.ShowVideo(true, "congrats", () => rewarded = true, false));
        fixture.Host.AdvanceTime(2);
        // Two seconds in, about three remain, so a reward takes about five seconds of play.
        // Scripts that run six seconds earn it; those that close sooner do not.
        Assert.InRange(fixture.Network.RewardRemainingSeconds, 2.9f, 3.1f);
        fixture.Network.CloseAd();
        Assert.False(rewarded);
        Assert.Equal(new[] { AdsService.CANCELED }, watches);
        // A canceled ad is replaced like a watched one, so the player can try again.
        fixture.Host.RunUntil(fixture.Ads.IsRewardVideoReady, 30, "the next rewarded ad loads");
    }

    [Fact]
    public void While_interstitial_loads_fail_the_rewarded_ad_and_banner_wait_and_the_load_retries_every_three_seconds()
    {
        // With a load failure rate of 1 no ad ever becomes ready, so waiting for the ads would
        // time out; hence waitForAds is false.
        using var fixture = new AdsFixture(host => host.Runtime.Resources.SetText("IntegrationSettings",
            """{ "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b", "houseAdLoadFailureRate": 1 }"""), waitForAds: false);
        fixture.AdvanceTo(20);
        var failures = fixture.Host.LogCapture.Entries.Where(e => e.Message.StartsWith("[ADS] -> Interstitial Ad Load Failed: -1000", StringComparison.Ordinal)).ToList();
        Assert.InRange(failures.Count, 5, 7);
        var gaps = failures.Zip(failures.Skip(1), (a, b) => (b.Frame - a.Frame) / 10.0).ToList();
        // A gap is the three-second wait plus the time the next load takes to fail, so it falls
        // between 3.3 and 4.3 s; 35 frames, for example, are 3.5 s.
        Assert.All(gaps, gap => Assert.InRange(gap, 3.3, 4.3));
        // As many requests as failures, each for the interstitial: the rewarded ad and the banner
        // were not asked for behind it.
        Assert.Equal(Enumerable.Repeat("i", failures.Count), fixture.Network.LoadRequests);
        Assert.False(fixture.Network.IsRewardedAdReady("r"));
    }

    [Fact]
    public void Start_up_asks_for_each_ad_once_the_one_before_is_loaded_and_passes_the_sdk_key()
    {
        using var fixture = new AdsFixture(host => host.Runtime.Resources.SetText("IntegrationSettings",
            """{ "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b", "adSdkKey": "key" }"""), waitForAds: false);
        var network = fixture.Network;
        var asked = 0;
        // The condition runs as the host steps, so readiness is checked when a request is first
        // seen and not at the end, when the order could no longer be told.
        fixture.Host.RunUntil(() =>
        {
            for (; asked < network.LoadRequests.Count; asked++)
            {
                var ready = (network.IsInterstitialReady("i"), network.IsRewardedAdReady("r"));
                // Indexed by the request's place: nothing is ready at the first, the interstitial
                // is ready at the second, and both are at the third. For example, a rewarded
                // request made before the interstitial had loaded would find (false, false) where
                // (true, false) is expected.
                Assert.Equal(asked switch { 0 => (false, false), 1 => (true, false), _ => (true, true) }, ready);
            }

            return asked == 3;
        }, 200, "three ads asked for");
        Assert.Equal(new[] { "i", "r", "b" }, network.LoadRequests);
        Assert.True(network.HasSdkKey);
    }

    [Fact]
    public void A_banner_that_fails_to_load_is_asked_for_again_three_seconds_after_each_failure()
    {
        // Interstitial and rewarded loads are switched off at start, so the banner does not wait
        // for them and its retries can be watched alone.
        using var fixture = new AdsFixture(host => host.Runtime.Resources.SetText("IntegrationSettings",
            """{ "BannerAdUnitId": "b", "loadInterstitialOnStart": false, "loadRewardedOnStart": false, "createBannerOnStart": true, "houseAdLoadFailureRate": 1 }"""), waitForAds: false);
        fixture.AdvanceTo(20);
        var failures = fixture.Host.LogCapture.Entries.Where(e => e.Message == "[ADS] -> Banner Ad Load Failed: -1000").ToList();
        Assert.InRange(failures.Count, 4, 6);
        Assert.All(failures.Zip(failures.Skip(1), (a, b) => (b.Frame - a.Frame) / 10.0), gap => Assert.InRange(gap, 3.3, 4.3));
        // Only as many requests as there were failures are compared, since a further load may
        // still be under way when the run stops.
        Assert.Equal(Enumerable.Repeat("b", failures.Count), fixture.Network.LoadRequests.Take(failures.Count));
        Assert.False(fixture.Network.IsBannerVisible);
    }

    [Fact]
    public void A_click_on_an_interstitial_asks_for_the_next_one_at_once()
    {
        using var fixture = new AdsFixture();
        fixture.AdvanceTo(61);
        Assert.True(fixture.Ads.ShowVideo(false, "game_over", null, false));
        // Lets a frame pass so that the ad is on screen before it is clicked.
        fixture.Host.Step();
        var before = fixture.Network.LoadRequests.Count;
        fixture.Network.ClickAd();
        // No frame runs between the click and this check, so the request must come from within the
        // click. Single also fails if the click asks twice.
        Assert.Equal("house-interstitial", fixture.Network.LoadRequests.Skip(before).Single());
    }

    [Fact]
    public void Start_up_asks_tracking_then_starts_attribution_and_the_sdk_with_consent_and_shows_the_banner_later()
    {
        using var fixture = new AdsFixture();
        var log = fixture.Host.LogCapture.Messages().ToList();
        // Gives -1 for a message that is missing. The lower bound of 0 in the next check and the
        // strict comparison after it make that a failure for the first three messages.
        int Index(string text) => log.FindIndex(m => m.Contains(text, StringComparison.Ordinal));
        Assert.InRange(Index("[ADS] -> Service run"), 0, Index("[ANALYTICS] -> Add AppMetrica Launcher"));
        Assert.True(Index("[ANALYTICS] -> Add AppMetrica Launcher") < Index("[ANALYTICS] -> Add AppsFlyer Launcher"));
        // The attribution and the ad SDK start a second after the start-up step that asks for tracking.
        long Frame(string text) => fixture.Host.LogCapture.Entries.First(e => e.Message.Contains(text, StringComparison.Ordinal)).Frame;
        // Ten frames of 0.1 s are the one second of delay; the eleventh allows for the frame in
        // which the wait ends.
        Assert.InRange(Frame("[ANALYTICS] -> Add AppsFlyer Launcher") - Frame("step_name: 05_Startup"), 10, 11);
        Assert.True(Index("[ANALYTICS] -> Add AppsFlyer Launcher delayed") < Index("[ADS] -> OnSdkInitializedEvent"));
        Assert.True(Index("[ADS] -> OnInterstitialLoadedEvent") > Index("[ADS] -> OnSdkInitializedEvent"));
        Assert.True(fixture.Network.HasUserConsent);
        Assert.False(fixture.Network.IsBannerVisible);
        // The rewarded ad is asked for once an interstitial is ready, the banner once both are.
        Assert.Equal(new[] { "house-interstitial", "house-rewarded", "house-banner" }, fixture.Network.LoadRequests);

        // Measured from the moment the fixture is ready, when the ads are loaded and the banner
        // has just been asked for.
        var bannerLoadedAt = fixture.Host.Runtime.Time.GameTime;
        fixture.Host.RunUntil(() => fixture.Network.IsBannerVisible, 400, "banner shown");
        // The banner comes about twenty seconds after its load was requested; the range leaves
        // room for the time spent loading and for where the fixture stopped.
        Assert.InRange(fixture.Host.Runtime.Time.GameTime - bannerLoadedAt, 18f, 21.5f);
        fixture.Ads.HideBanner();
        Assert.False(fixture.Network.IsBannerVisible);
        Assert.Equal("[ADS] -> Hide Banner", fixture.Host.LogCapture.Messages().Last());
    }

    // The pacing scripts' common steps: "@T" runs to game second T, "close" closes the ad and steps a frame,
    // "close!" closes it within the frame, "failing" makes every display fail, "offline" takes the network down.
    private static bool PacingStep(AdsFixture fixture, string step)
    {
        // True means the step was carried out. False leaves the fixture untouched, so a caller can
        // treat the word as its own, such as no-show or a request for an ad.
        switch (step)
        {
            case ['@', .. var time]:
                fixture.AdvanceTo(double.Parse(time, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case "close":
                fixture.Network.CloseAd();
                fixture.Host.Step();
                return true;
            case "close!":
                // Without a frame after it, the next step of the script meets the service in the
                // same frame as the close, which is how a rewarded ad can start just as an
                // interstitial ends.
                fixture.Network.CloseAd();
                return true;
            case "failing":
                // Stays in force for the rest of the script, so later requests are accepted and
                // then fail on display.
                fixture.Network.Options.DisplayFailureRate = 1f;
                return true;
            case "offline":
                fixture.Host.Reachability.IsNetworkAvailable = false;
                // Waits until the service's view of the connection has caught up; asking sooner
                // could still find it online.
                fixture.Host.RunUntil(() => !InternetStatusService.Instance!.IsConnectedToInternet, 60, "offline");
                return true;
            default:
                return false;
        }
    }
}
