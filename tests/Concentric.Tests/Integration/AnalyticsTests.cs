/*
 * Runs the game, or the analytics service by itself, in a headless host with a simulated clock and
 * checks which events reach each destination, when, and with what values. A typical test starts a
 * host, waits until the needed adapters exist, sends events through the service, then advances
 * time or flushes, and reads back the JSON-lines files under the host's data folder or the
 * captured log. Events may sit in a buffer, so a read before a flush, a frame step or a time
 * advance can rightly find nothing. The service and both SDKs are reached through static
 * instances, so a host has to be started before they are used.
 */
using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Tests.Support;

namespace Concentric.Tests.Integration;

public class AnalyticsTests
{
    /// <summary>
    /// Waits for both adapters, then runs 20 more frames, which is 2 simulated seconds at 0.1
    /// seconds a frame. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost StartWithAttribution()
    {
        var host = GameHost.Start(GameHost.WithConsent, options: new HeadlessOptions { FrameSeconds = 0.1 });
        host.RunUntil(() => Analytics.Adapters.Count == 2, 100, "both destinations");
        host.Step(20);
        return host;
    }

    /// <summary>What the game itself reports while it starts and runs, beside what a test sends.</summary>
    private static bool IsGameFlowEvent(string? name) =>
        name is AnalyticsEvents.TECHNICAL or AnalyticsEvents.LEVEL_START or AnalyticsEvents.LEVEL_FINISH or AnalyticsEvents.STAGE_START or AnalyticsEvents.STAGE_FINISH;

    /// <summary>
    /// Looked up again at each use, so it follows the integration subsystem of the current run.
    /// Valid only once a host has started the game; the tests that build a service by hand use
    /// their own variable instead.
    /// </summary>
    private static AnalyticsService Analytics => (AnalyticsService)IntegrationSubsystem.Instance.AnalyticsService;

    /// <summary>
    /// Reads the whole file again on each call and parses every line as its own JSON document. A
    /// file that does not exist yet counts as no events, so a test can take a starting count before
    /// anything was written.
    /// </summary>
    private static List<JsonElement> Lines(HeadlessHost host, string file)
    {
        var path = Path.Combine(host.DataFolder, "analytics", file);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement).ToList()
            : new List<JsonElement>();
    }

    /// <summary>
    /// Keeps file order, which the tests rely on when they compare sequences or take the last
    /// entry. Buffered events are not seen until something has written them out.
    /// </summary>
    private static List<JsonElement> Events(HeadlessHost host, string file, string name) =>
        Lines(host, file).Where(line => line.GetProperty("event").GetString() == name).ToList();

    /// <summary>
    /// Each script entry is "offset:result:weight", with offsets in seconds from the first report.
    /// In the last row, watched (1) is replaced by clicked (3) after 0.2 s, and canceled (1) cannot
    /// replace that, so only clicked is sent. With equal weights the earlier report stays.
    /// </summary>
    [Theory]
    [InlineData("click then close within the second", "0:clicked:3 0.5:watched:1", "clicked")]
    [InlineData("close more than a second after the click", "0:clicked:3 1.5:watched:1", "clicked watched")]
    [InlineData("two equal reports", "0:watched:1 0.5:canceled:1", "watched")]
    [InlineData("a weaker report after a stronger one", "0:watched:1 0.2:clicked:3 0.4:canceled:1", "clicked")]
    public void Watch_reports_within_a_second_keep_the_most_telling_one(string name, string script, string expected)
    {
        using var host = StartWithAttribution();
        // Offsets are measured from here because start-up has already used up some game time.
        var start = host.Runtime.Time.GameTime;
        foreach (var report in script.Split(' ').Select(r => r.Split(':')))
        {
            // AdvanceTime takes a duration, while the script holds offsets from the start, so the
            // time already passed is subtracted. An entry at 0.4 that follows one at 0.2 advances
            // about 0.2 s. Parsing is culture-invariant so that "0.5" reads the same on any
            // machine.
            host.AdvanceTime(start + float.Parse(report[0], System.Globalization.CultureInfo.InvariantCulture) - host.Runtime.Time.GameTime);
            Analytics.VideoAdsWatch(AdsService.INTERSTITIAL, "game_over", report[1], int.Parse(report[2], System.Globalization.CultureInfo.InvariantCulture), AnalyticType.All);
        }

        // Two seconds outlast the one-second window, so the last held report is released into the
        // metrics buffer. Only then does the flush below put it in the file; in the opposite order
        // the last result would be missing.
        host.AdvanceTime(2);
        AppMetricaExt.Instance.SendEventsBuffer();
        var results = Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.VIDEO_ADS_WATCH)
            .Select(e => e.GetProperty("params").GetProperty("result").GetProperty("value").GetString());
        // The results are joined in file order, so a wrong count, a wrong order and a wrong choice
        // all fail. The row's name is the failure message.
        Assert.True(string.Join(" ", results) == expected, name);
    }

    [Fact]
    public void A_banner_report_goes_at_once_and_leaves_the_pending_report_alone()
    {
        using var host = StartWithAttribution();
        // This rewarded report is held back for its one-second window. The banner report that
        // follows has a higher weight and would displace it if both shared the same pending slot.
        Analytics.VideoAdsWatch(AdsService.REWARDED, "congrats", AdsService.WATCHED, 1, AnalyticType.All);
        Analytics.VideoAdsWatch(AdsService.BANNER, "", AdsService.CLICKED, 3, AnalyticType.All);
        AppMetricaExt.Instance.SendEventsBuffer();
        // The buffer has just been flushed, so the absence of the rewarded event shows it is still
        // held by the service and not merely waiting in the SDK.
        Assert.Equal(new[] { "banner" }, Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.VIDEO_ADS_WATCH)
            .Select(e => e.GetProperty("params").GetProperty("ad_type").GetProperty("value").GetString()));
        // Passes the end of the one-second window, after which the rewarded report goes out as the
        // second event, with its original values.
        host.AdvanceTime(1.2);
        AppMetricaExt.Instance.SendEventsBuffer();
        Assert.Equal(2, Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.VIDEO_ADS_WATCH).Count);
        Assert.Contains("[ANALYTICS] -> sent VideoAdsWatch - ad_type: rewarded, placement: congrats, result: watched, analyticType: All", host.LogCapture.Messages());
    }

    [Fact]
    public void Level_and_stage_durations_count_whole_seconds_once()
    {
        using var host = StartWithAttribution();
        // Durations count whole game-clock seconds: start just after one, whenever start-up ended.
        var now = host.Runtime.Time.GameTimeExact;
        // Moves to about 0.05 s past a whole second: from 12.3 it advances 0.75 to 13.05. The 4.25
        // s below then passes four whole-second marks and the further 3 s makes seven. Starting at
        // 12.9 instead, the same 4.25 s would pass five marks.
        host.AdvanceTime(Math.Ceiling(now) - now + 0.05);
        var level = new LevelInfo { LevelNumber = 3, LevelCount = 7 };
        var stage = new StageInfo { StageNumber = 12 };
        // Finishing before this level was started must give a time of -1, which is the first value
        // expected below.
        Analytics.LevelFinish(level, "classic", "lose", 10, 0, AnalyticType.AppMetrica);
        Analytics.LevelStart(level, "classic", AnalyticType.AppMetrica);
        Analytics.StageStart(level, stage, AnalyticType.AppMetrica);
        host.AdvanceTime(4.25);
        // The stage ends 4.25 s after its start and reports 4. The level keeps its own start time
        // and runs on, so it reports 7 after three more seconds.
        Analytics.StageFinish(level, stage, "", 1, 0, AnalyticType.AppMetrica);
        host.AdvanceTime(3);
        Analytics.LevelFinish(level, "classic", "lose", 10, 0, AnalyticType.AppMetrica);
        // The finish just above used up the start time, so this repeat reports -1 instead of 7
        // again. The repeated stage finish behaves the same way.
        Analytics.LevelFinish(level, "classic", "lose", 10, 0, AnalyticType.AppMetrica);
        Analytics.StageFinish(level, stage, "", 1, 0, AnalyticType.AppMetrica);

        int Time(JsonElement e) => e.GetProperty("params").GetProperty("time").GetProperty("value").GetInt32();
        // No flush is needed before reading, since level and stage events are written at once. The
        // game_mode filter drops the game's own level reports, which would otherwise add entries
        // to the list.
        Assert.Equal(new[] { -1, 7, -1 }, Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.LEVEL_FINISH)
            .Where(e => e.GetProperty("params").TryGetProperty("game_mode", out _)).Select(Time));
        Assert.Equal(new[] { 4, -1 }, Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.STAGE_FINISH).Select(Time));
        Assert.Contains(
            "[ANALYTICS] -> LevelFinish - level_info: LevelNumber: 3, LevelName: , LevelCount: 7, LevelDiff: , LevelLoop: 0, LevelRandom: False, LevelType: , game_mode: classic, result: lose, time: 7, progress: 10, continue: 0, analyticType: AppMetrica",
            host.LogCapture.Messages());
        // The game's own level reports share the name; the adapter's carry the game mode.
        var levelKeys = Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.LEVEL_START)
            .Single(e => e.GetProperty("params").TryGetProperty("game_mode", out _)).GetProperty("params").EnumerateObject().Select(p => p.Name);
        // Compares the key order as well as the names, so reordering the parameters fails here.
        Assert.Equal(new[] { "level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type", "game_mode" }, levelKeys);
    }

    [Fact]
    public void Each_file_holds_exactly_what_was_routed_to_its_destination()
    {
        // Does not use StartWithAttribution because the test needs the moment when only the first
        // adapter exists.
        using var host = GameHost.Start(GameHost.WithConsent, options: new HeadlessOptions { FrameSeconds = 0.1 });
        host.RunUntil(() => Analytics.Adapters.Count == 1, 100, "app-metrics destination");
        // Before the attribution destination exists, a payment reaches only app-metrics.
        Analytics.PaymentSucceed("early", "EUR", 1.5f, "consumable", AnalyticType.All);
        host.RunUntil(() => Analytics.Adapters.Count == 2, 100, "attribution destination");

        // The calls below cover the routing choices: both destinations, only one of them, and
        // none. The technical event aimed at AppsFlyer and the rating aimed at nobody must show up
        // in neither expected list.
        Analytics.PaymentSucceed("gems", "USD", 2.99f, "consumable", AnalyticType.All);
        Analytics.CustomEvent("pop_up", new Dictionary<string, object> { ["pop_up_id"] = "gdpr", ["level"] = 3 }, false, AnalyticType.AppMetrica);
        Analytics.CustomEvent("both", new Dictionary<string, object> { ["flag"] = true, ["ratio"] = 0.5f }, true, AnalyticType.All);
        Analytics.Technical("05_Startup", false, AnalyticType.AppsFlyer);
        Analytics.RateUs("settings", 5, AnalyticType.None);
        // The two files are filled by different triggers: finishing a frame writes the attribution
        // outbox, while the metrics buffer needs its explicit flush on the next line.
        host.Step();
        AppMetricaExt.Instance.SendEventsBuffer();

        // The early payment is absent, so events sent before an adapter was added are not replayed
        // to it. The technical event is absent too, although it was routed here.
        Assert.Equal(new[] { "af_purchase", "both" }, Lines(host, LocalAppsFlyerSdk.FILE_NAME).Select(e => e.GetProperty("event").GetString()));
        var purchase = Lines(host, LocalAppsFlyerSdk.FILE_NAME)[0].GetProperty("params");
        Assert.Equal("2.99", purchase.GetProperty("af_revenue").GetProperty("value").GetString());
        Assert.Equal("1", purchase.GetProperty("af_quantity").GetProperty("value").GetString());
        Assert.Equal("True", Lines(host, LocalAppsFlyerSdk.FILE_NAME)[1].GetProperty("params").GetProperty("flag").GetProperty("value").GetString());

        var metrics = Lines(host, LocalAppMetricaSdk.FILE_NAME).Select(e => e.GetProperty("event").GetString()).Where(n => !IsGameFlowEvent(n)).ToList();
        // Both payments appear because this destination already existed for the early one.
        // Game-flow events are filtered out first, as their number depends on how the game starts.
        Assert.Equal(new[] { "payment_succeed", "payment_succeed", "pop_up", "both" }, metrics);
        var popUp = Events(host, LocalAppMetricaSdk.FILE_NAME, "pop_up").Single().GetProperty("params");
        // The metrics file keeps the value's type, whereas the attribution file above holds the
        // boolean flag as the text "True".
        Assert.Equal("int", popUp.GetProperty("level").GetProperty("kind").GetString());
        Assert.True(Events(host, LocalAppMetricaSdk.FILE_NAME, "both").Single().GetProperty("session").GetInt32() >= 1);
    }

    [Fact]
    public void At_once_events_are_on_disk_when_the_call_returns_and_others_wait_for_the_schedule()
    {
        using var host = StartWithAttribution();
        var before = Lines(host, LocalAppMetricaSdk.FILE_NAME).Count;
        Analytics.CustomEvent("settings", new Dictionary<string, object> { ["action"] = "close" }, false, AnalyticType.AppMetrica);
        // With the at-once flag false, the event waits in the buffer and the file does not grow.
        Assert.Equal(before, Lines(host, LocalAppMetricaSdk.FILE_NAME).Count);
        Analytics.Technical("06_StartGameMainMenu", true, AnalyticType.All);
        // An at-once event flushes the whole buffer, not just itself. The waiting settings event
        // therefore comes out too, and ahead of the technical one because it was queued first.
        Assert.Equal(new[] { "settings", "technical" }, Lines(host, LocalAppMetricaSdk.FILE_NAME).Skip(before).Select(e => e.GetProperty("event").GetString()));

        Analytics.LevelUp(2, AnalyticType.All);
        // One second more than the dispatch period, so at least one scheduled write has happened
        // without any explicit flush.
        host.AdvanceTime(LocalAppMetricaSdk.DISPATCH_PERIOD_SECONDS + 1);
        Assert.Equal("level_up", Lines(host, LocalAppMetricaSdk.FILE_NAME).Last().GetProperty("event").GetString());

        Analytics.LevelUp(3, AnalyticType.All);
        Analytics.CustomEvent("paused", null, false, AnalyticType.AppsFlyer);
        // Pausing must write both buffers straight away, with no frame step or time advance in
        // between.
        host.Runtime.SetApplicationPaused(true);
        Assert.Equal(3, Lines(host, LocalAppMetricaSdk.FILE_NAME).Last().GetProperty("params").GetProperty("level").GetProperty("value").GetInt32());
        Assert.Equal("paused", Lines(host, LocalAppsFlyerSdk.FILE_NAME).Last().GetProperty("event").GetString());

        host.Runtime.SetApplicationPaused(false);
        Analytics.LevelUp(4, AnalyticType.All);
        Analytics.CustomEvent("quit", null, false, AnalyticType.AppsFlyer);
        // Shutdown must flush both destinations as pausing does. The files are still readable
        // afterwards because the host itself is disposed only at the end of the test.
        host.Runtime.Shutdown();
        Assert.Equal(4, Events(host, LocalAppMetricaSdk.FILE_NAME, AnalyticsEvents.LEVEL_UP).Last().GetProperty("params").GetProperty("level").GetProperty("value").GetInt32());
        Assert.Equal("quit", Lines(host, LocalAppsFlyerSdk.FILE_NAME).Last().GetProperty("event").GetString());
    }

    [Fact]
    public void The_attribution_sdk_counts_a_new_session_only_after_its_minimum_time()
    {
        using var host = StartWithAttribution();
        var sdk = (LocalAppsFlyerSdk)AppsFlyerStarter.Instance;
        Assert.Equal(300, sdk.MinTimeBetweenSessions);
        Assert.True(sdk.FetchesConversionData);
        // Taken as a baseline, so the test depends on the change in the count and not on its
        // starting value.
        var session = sdk.Session;

        // A pause of 10 s is below the 300 s minimum and keeps the session; the 301 s pause below
        // is just above it and adds exactly one.
        host.Runtime.SetApplicationPaused(true);
        host.AdvanceTime(10);
        host.Runtime.SetApplicationPaused(false);
        Assert.Equal(session, sdk.Session);

        host.Runtime.SetApplicationPaused(true);
        host.AdvanceTime(301);
        host.Runtime.SetApplicationPaused(false);
        Assert.Equal(session + 1, sdk.Session);
    }

    [Fact]
    public void Both_destinations_take_their_session_times_from_the_settings()
    {
        using var host = GameHost.Start(h =>
        {
            GameHost.WithConsent(h);
            // The settings text is placed in the start callback, so it is there while the game
            // starts and not only after the destinations have been created.
            h.Runtime.Resources.SetText("IntegrationSettings", """{ "appMetricaSessionTimeoutSec": 20, "appsFlyerSessionTimeoutSec": 7 }""");
        }, options: new HeadlessOptions { FrameSeconds = 0.5 });
        host.RunUntil(() => Analytics.Adapters.Count == 2, 100, "both destinations");
        var metrics = (LocalAppMetricaSdk)AppMetricaExt.Instance;
        var attribution = (LocalAppsFlyerSdk)AppsFlyerStarter.Instance;
        // A local function, so each call reads both live counters; first keeps a snapshot for
        // comparison.
        int[] Sessions() => new[] { metrics.Session, attribution.Session };
        var first = Sessions();

        // Longer than either stand-in's own default timeout, shorter than the metrics setting.
        host.Runtime.SetApplicationPaused(true);
        host.AdvanceTime(15);
        host.Runtime.SetApplicationPaused(false);
        // Fifteen seconds lies between the two settings, so only the attribution limit of 7 is
        // passed and the metrics limit of 20 is not. Swapped or ignored settings would give a
        // different pair.
        Assert.Equal(new[] { first[0], first[1] + 1 }, Sessions());
        host.Runtime.SetApplicationPaused(true);
        host.AdvanceTime(21);
        host.Runtime.SetApplicationPaused(false);
        // Twenty-one seconds exceeds both limits. Attribution is now two above its start because
        // it also counted the first pause.
        Assert.Equal(new[] { first[0] + 1, first[1] + 2 }, Sessions());
    }

    [Fact]
    public void Start_up_logs_the_service_and_each_destination_as_it_is_added_with_what_it_needs()
    {
        using var host = StartWithAttribution();
        // Event lines read "Name - values"; the start-up lines have no values.
        var startUp = host.LogCapture.Messages().Where(m => m.StartsWith("[ANALYTICS] -> ", StringComparison.Ordinal) && !m.Contains(" - ", StringComparison.Ordinal));
        // Compares the full sequence, so an extra, missing or reordered start-up line fails. The
        // "delayed" line comes last, after the launcher itself has been announced.
        Assert.Equal(
            new[] { "Service run", "Add AppMetrica Launcher", "Add AppsFlyer Launcher", "Add AppsFlyer Launcher delayed" }.Select(m => "[ANALYTICS] -> " + m),
            startUp);
        Assert.NotNull(IntegrationSubsystem.Instance.SceneObject.FindChild(AnalyticsService.APPS_FLYER_LAUNCHER));
        // The metrics SDK logs its activation unless its launcher says otherwise.
        Assert.Single(host.LogCapture.Messages(), m => m.StartsWith("[AppMetrica] Activated, session ", StringComparison.Ordinal) && m.EndsWith(", statistics on.", StringComparison.Ordinal));
        var metrics = Assert.IsType<AppMetricaAdapter>(Analytics.Adapters[0]);
        // The adapter must hold the same player data object that the app has registered, not
        // merely an equal one.
        Assert.Same(App.GetAllServices().OfType<IPlayerDataService>().Single(), metrics.PlayerData);
    }

    /// <summary>The service alone in a run, with the default settings and no game around it.</summary>
    private static AnalyticsService BareService()
    {
        // Callers create a HeadlessHost first. RunService by itself adds no attribution adapter; a
        // test that wants one calls RunDelayed.
        var service = new SceneObject("integration").AddComponent<AnalyticsService>();
        service.RunService(new IntegrationSettings());
        return service;
    }

    /// <summary>
    /// With no delay the adapter must be there without any time passing. With a delay of 2 it must
    /// still be missing at 1.5 s and present after the remaining 0.5 s. Frames of 0.25 s divide
    /// these times exactly, so rounding cannot shift the result.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1.5)]
    public void The_attribution_destination_is_added_after_its_delay(float delay, double before)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.25 });
        var service = BareService();
        service.RunDelayed(delay);
        host.AdvanceTime(before);
        if (delay > 0)
        {
            Assert.Empty(service.Adapters);
            host.AdvanceTime(delay - before);
        }

        Assert.IsType<AppsFlyerAdapter>(Assert.Single(service.Adapters));
        Assert.True(AppsFlyerStarter.Instance.IsStarted);
    }

    [Fact]
    public void A_level_or_stage_started_in_the_first_second_is_timed_and_one_never_started_is_not()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.25 });
        var service = BareService();
        // The start is recorded while the game clock is still in its first second, so a start time
        // of zero must count as started. Level and stage info may be null and are then logged as
        // empty text.
        service.LevelStart(null, "classic", AnalyticType.None);
        service.StageStart(null, null, AnalyticType.None);
        host.AdvanceTime(3);
        service.StageFinish(null, null, "win", 1, 0, AnalyticType.None);
        service.LevelFinish(null, "classic", "win", 1, 0, AnalyticType.None);
        // A service that never saw a start, seconds into the run.
        var fresh = BareService();
        fresh.StageFinish(null, null, "lose", 0, 0, AnalyticType.None);
        fresh.LevelFinish(null, "classic", "lose", 0, 0, AnalyticType.None);
        // Nothing is routed to a destination, so the log is the only evidence. The list covers
        // both services in call order, with each stage finish ahead of its level finish.
        Assert.Equal(
            new[]
            {
                "StageFinish - level_info: , stage_info: , result: win, time: 3, progress: 1, continue: 0, analyticType: None",
                "LevelFinish - level_info: , game_mode: classic, result: win, time: 3, progress: 1, continue: 0, analyticType: None",
                "StageFinish - level_info: , stage_info: , result: lose, time: -1, progress: 0, continue: 0, analyticType: None",
                "LevelFinish - level_info: , game_mode: classic, result: lose, time: -1, progress: 0, continue: 0, analyticType: None",
            }.Select(m => "[ANALYTICS] -> " + m),
            host.LogCapture.Messages().Where(m => m.Contains("Finish - ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_profile_is_a_random_install_id_kept_in_the_store()
    {
        // Both boots share this folder, which is what lets the id carry over from one run to the
        // next.
        var folder = Directory.CreateTempSubdirectory("install-id-");
        string first;
        try
        {
            string Boot()
            {
                // Disposed when Boot returns, so the first run is closed before the second opens
                // the same folder.
                using var host = GameHost.Start(options: new HeadlessOptions { DataFolder = folder.FullName });
                host.RunUntil(() => Analytics.Adapters.Count == 1, 60, "app-metrics destination");
                return host.Runtime.Platform.Preferences.GetString(PlatformServices.INSTALL_ID_KEY);
            }

            first = Boot();
            // The id is 32 lowercase hexadecimal digits with no separators.
            Assert.Matches("^[0-9a-f]{32}$", first);
            Assert.Equal(first, Boot());
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        // Another install, another id.
        using var other = GameHost.Start();
        Assert.NotEqual(first, other.Runtime.Platform.DeviceId);
    }

    [Fact]
    public void Exceptions_in_the_log_become_error_reports_and_no_key_or_install_id_is_logged()
    {
        // Distinctive made-up values, so that finding one in the log can only mean the setting
        // itself was written there.
        const string SECRET_KEY = "metrics-key-7f3a9";
        const string SECRET_DEV = "dev-key-c41d2";
        const string SECRET_AD = "ad-sdk-key-93be1";
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        var settings = $$"""
            { "appMetricaApiKey": "{{SECRET_KEY}}", "appsFlyerDevKey": "{{SECRET_DEV}}", "appsFlyerAppId": "app-id-5521",
              "adSdkKey": "{{SECRET_AD}}", "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b" }
            """;
        using var host = GameHost.Start(h =>
        {
            GameHost.WithConsent(h);
            h.Runtime.Resources.SetText("IntegrationSettings", settings);
        }, options: new HeadlessOptions { FrameSeconds = 0.1 });
        host.RunUntil(() => Analytics.Adapters.Count == 2, 100, "both destinations");
        // Three more seconds of play at 0.1 s a frame give later start-up and game code a chance
        // to log something before the search.
        host.Step(30);
        Log.Exception(new InvalidOperationException("board exploded"), "Drop");
        // No flush comes first, so the error report must be on disk as soon as the exception is
        // logged. Single also fails if the run logged any other exception.
        var error = Events(host, LocalAppMetricaSdk.FILE_NAME, "error").Single().GetProperty("params");
        Assert.Equal("Drop: InvalidOperationException: board exploded", error.GetProperty("group").GetProperty("value").GetString());

        // Searches both the captured messages and the log file on disk, since a value could reach
        // one without the other.
        var everything = string.Join("\n", host.LogCapture.Messages()) + File.ReadAllText(Path.Combine(host.DataFolder, "concentric.log"));
        foreach (var secret in new[] { SECRET_KEY, SECRET_DEV, SECRET_AD, "app-id-5521", host.Runtime.Platform.DeviceId })
        {
            Assert.DoesNotContain(secret, everything);
        }

        // The install id is kept out of the log but does belong in the event file, where it
        // identifies the profile.
        Assert.Equal(host.Runtime.Platform.DeviceId, Events(host, LocalAppMetricaSdk.FILE_NAME, "error").Single().GetProperty("profile").GetString());
    }

    /// <summary>An event's parameters as "key=kind:value" in file order; a kind is b, i, f, n or s.</summary>
    private static string Compact(JsonElement parameters) => string.Join(" ", parameters.EnumerateObject().Select(p =>
    {
        var value = p.Value.GetProperty("value");
        // Only the first letter of the kind is kept. Strings are shown without quotes and other
        // values as raw JSON, so a price of 1.5 gives "price=f:1.5", false gives "b:false" and an
        // empty string leaves nothing after the colon.
        return $"{p.Name}={p.Value.GetProperty("kind").GetString()![0]}:{(value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText())}";
    }));

    /// <summary>
    /// The log form of the LevelInfo built in the test below; LEVEL_PARAMS is the file form of the
    /// same object. If number or count changes there, both constants must change with it. Unset
    /// names appear as empty text.
    /// </summary>
    private const string LEVEL_LOGGED = "LevelNumber: 3, LevelName: , LevelCount: 7, LevelDiff: , LevelLoop: 0, LevelRandom: False, LevelType: ";
    private const string LEVEL_PARAMS = "level_number=i:3 level_name=s: level_count=i:7 level_diff=s: level_loop=i:0 level_random=b:false level_type=s:";
    private const string STAGE_PARAMS = "stage_number=i:12 stage_name=s:S stage_count=i:4";

    /// <summary>
    /// Each row gives the call to make, its log line without the prefix, the event name, whether it
    /// is written at once, and the parameters in Compact form. The ad rows expect a connection
    /// value that the caller does not pass. A custom event takes its action as the event name and
    /// follows the flag given in the call.
    /// </summary>
    [Theory]
    [InlineData("available", "VideoAdsAvailable - ad_type: rewarded, placement: p, result: success, analyticType: AppMetrica", "video_ads_available", false,
        "ad_type=s:rewarded placement=s:p result=s:success connection=b:true")]
    [InlineData("started", "VideoAdsStarted - ad_type: rewarded, placement: p, result: start, analyticType: AppMetrica", "video_ads_started", false,
        "ad_type=s:rewarded placement=s:p result=s:start connection=b:true")]
    [InlineData("banner watch", "try VideoAdsWatch - ad_type: banner, placement: p, result: clicked, analyticType: AppMetrica", "video_ads_watch", false,
        "ad_type=s:banner placement=s:p result=s:clicked connection=b:true")]
    [InlineData("payment", "PaymentSucceed - inapp_id: id, currency: EUR, price: 1.5, inapp_type: consumable, analyticType: AppMetrica", "payment_succeed", false,
        "inapp_id=s:id currency=s:EUR price=f:1.5 inapp_type=s:consumable")]
    [InlineData("rate", "RateUs - show_reason: level, rate_result: 5, analyticType: AppMetrica", "rate_us", false, "show_reason=s:level rate_result=i:5")]
    [InlineData("tutorial", "Tutorial - step_name: first, analyticType: AppMetrica", "tutorial", true, "step_name=s:first")]
    [InlineData("technical", "Technical - step_name: boot, first_start: True, analyticType: AppMetrica", "technical", true, "step_name=s:boot first_start=b:true")]
    [InlineData("technical again", "Technical - step_name: boot, first_start: False, analyticType: AppMetrica", "technical", true, "step_name=s:boot first_start=b:false")]
    [InlineData("level up", "LevelUp - level: 3, analyticType: AppMetrica", "level_up", false, "level=i:3")]
    [InlineData("errors", "Errors - type: t, place: p, error_name: e, analyticType: AppMetrica", "errors", true, "type=s:t place=s:p error_name=s:e")]
    [InlineData("skin", "SkinUnlock - skin_type: ring, skin_name: gold, skin_rarity: rare, unlock_type: ad, analyticType: AppMetrica", "skin_unlock", false,
        "skin_type=s:ring skin_name=s:gold skin_rarity=s:rare unlock_type=s:ad")]
    [InlineData("ab group", "AbGroup - action: split, ab_group_name: b, analyticType: AppMetrica", "ab_group", true, "action=s:split ab_group_name=s:b")]
    [InlineData("custom", "CustomEvent - action: my_event, analyticType: AppMetrica", "my_event", true, "k=i:1")]
    [InlineData("custom later", "CustomEvent - action: later, analyticType: AppMetrica", "later", false, "")]
    [InlineData("level start", "LevelStart - level_info: " + LEVEL_LOGGED + ", game_mode: classic, analyticType: AppMetrica", "level_start", true,
        LEVEL_PARAMS + " game_mode=s:classic")]
    [InlineData("level finish", "LevelFinish - level_info: " + LEVEL_LOGGED + ", game_mode: classic, result: win, time: 0, progress: 80, continue: 2, analyticType: AppMetrica",
        "level_finish", true, LEVEL_PARAMS + " game_mode=s:classic result=s:win time=i:0 progress=i:80 continue=i:2")]
    [InlineData("stage start", "StageStart - level_info: " + LEVEL_LOGGED + ", stage_info: StageNumber: 12, StageName: S, StageCount: 4, analyticType: AppMetrica",
        "stage_start", true, LEVEL_PARAMS + " " + STAGE_PARAMS)]
    [InlineData("stage finish", "StageFinish - level_info: " + LEVEL_LOGGED + ", stage_info: StageNumber: 12, StageName: S, StageCount: 4, result: lose, time: 0, progress: 40, continue: 1, analyticType: AppMetrica",
        "stage_finish", true, LEVEL_PARAMS + " " + STAGE_PARAMS + " result=s:lose time=i:0 progress=i:40 continue=i:1")]
    public void Every_event_of_the_catalogue_is_logged_and_reaches_the_metrics_file(string call, string logged, string eventName, bool atOnce, string parameters)
    {
        using var host = StartWithAttribution();
        var analytics = Analytics;
        const AnalyticType TO = AnalyticType.AppMetrica;
        var level = new LevelInfo { LevelNumber = 3, LevelCount = 7 };
        var stage = new StageInfo { StageNumber = 12, StageName = "S", StageCount = 4 };
        // A start routed nowhere still starts the clock, and the game's own reports are out of the way.
        analytics.LevelStart(level, "classic", AnalyticType.None);
        analytics.StageStart(level, stage, AnalyticType.None);
        // Empties both buffers before counting, so that leftovers from start-up are not mistaken
        // for the event under test.
        AppMetricaExt.Instance.SendEventsBuffer();
        AppsFlyerStarter.Instance.Flush();
        // Counts every line of the metrics file but only events of the tested name in the
        // attribution file.
        var before = (Lines(host, LocalAppMetricaSdk.FILE_NAME).Count, Events(host, LocalAppsFlyerSdk.FILE_NAME, eventName).Count);
        switch (call)
        {
            case "available": analytics.VideoAdsAvailable(AdsService.REWARDED, "p", AdsService.SUCCESS, TO); break;
            case "started": analytics.VideoAdsStarted(AdsService.REWARDED, "p", AdsService.START, TO); break;
            case "banner watch": analytics.VideoAdsWatch(AdsService.BANNER, "p", AdsService.CLICKED, 3, TO); break;
            case "payment": analytics.PaymentSucceed("id", "EUR", 1.5f, "consumable", TO); break;
            case "rate": analytics.RateUs("level", 5, TO); break;
            case "tutorial": analytics.Tutorial("first", TO); break;
            // The technical event has two rows, so that both values of first_start are checked in
            // the log and in the file.
            case "technical": analytics.Technical("boot", true, TO); break;
            case "technical again": analytics.Technical("boot", false, TO); break;
            case "level up": analytics.LevelUp(3, TO); break;
            case "errors": analytics.Errors("t", "p", "e", TO); break;
            case "skin": analytics.SkinUnlock("ring", "gold", "rare", "ad", TO); break;
            case "ab group": analytics.AbGroup("split", "b", TO); break;
            case "custom": analytics.CustomEvent("my_event", new Dictionary<string, object> { ["k"] = 1 }, true, TO); break;
            case "custom later": analytics.CustomEvent("later", null, false, TO); break;
            case "level start": analytics.LevelStart(level, "classic", TO); break;
            case "level finish": analytics.LevelFinish(level, "classic", "win", 80, 2, TO); break;
            case "stage start": analytics.StageStart(level, stage, TO); break;
            // Handles "stage finish" and also any call name without a case of its own, so a new
            // row needs a new case above.
            default: analytics.StageFinish(level, stage, "lose", 40, 1, TO); break;
        }

        // Takes the newest analytics line, so it has to run before anything else is sent through
        // the service.
        Assert.Equal("[ANALYTICS] -> " + logged, host.LogCapture.Messages().Last(m => m.StartsWith("[ANALYTICS] -> ", StringComparison.Ordinal)));
        // Events sent at once are in the file when the call returns; the others wait in the buffer.
        Assert.Equal(atOnce ? new[] { eventName } : Array.Empty<string>(),
            Lines(host, LocalAppMetricaSdk.FILE_NAME).Skip(before.Item1).Select(e => e.GetProperty("event").GetString()));
        AppMetricaExt.Instance.SendEventsBuffer();
        AppsFlyerStarter.Instance.Flush();
        // Exactly one new line is allowed, which also catches an at-once event being written a
        // second time by the flush. The finish rows expect time 0, as no game time passes between
        // start and finish.
        var written = Assert.Single(Lines(host, LocalAppMetricaSdk.FILE_NAME).Skip(before.Item1));
        Assert.Equal(eventName, written.GetProperty("event").GetString());
        Assert.Equal(parameters, Compact(written.GetProperty("params")));
        // Attribution was flushed as well, so an unchanged count shows that the event was not
        // routed there, not that it is still waiting.
        Assert.Equal(before.Item2, Events(host, LocalAppsFlyerSdk.FILE_NAME, eventName).Count);
    }

    /// <summary>
    /// Every value becomes text: true turns into "True", 0.5 into "0.5" and null into an empty
    /// string. A payment is renamed af_purchase and gets a quantity of 1 that the caller does not
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("payment", "af_purchase", "af_content_id=s:gems af_content_type=s:consumable af_revenue=s:2.99 af_currency=s:USD af_quantity=s:1")]
    [InlineData("custom", "pop_up", "flag=s:True ratio=s:0.5 level=s:3 none=s:")]
    [InlineData("custom without values", "bare", "")]
    public void The_attribution_file_holds_purchases_and_custom_events_with_every_value_as_text(string call, string eventName, string parameters)
    {
        using var host = StartWithAttribution();
        AppsFlyerStarter.Instance.Flush();
        var before = Lines(host, LocalAppsFlyerSdk.FILE_NAME).Count;
        switch (call)
        {
            case "payment": Analytics.PaymentSucceed("gems", "USD", 2.99f, "consumable", AnalyticType.AppsFlyer); break;
            case "custom":
                Analytics.CustomEvent("pop_up", new Dictionary<string, object> { ["flag"] = true, ["ratio"] = 0.5f, ["level"] = 3, ["none"] = null! }, false, AnalyticType.AppsFlyer);
                break;
            // Null parameters must still produce an event, with an empty parameter object. The
            // at-once flag is true here, yet the test still lets a frame finish before reading.
            default: Analytics.CustomEvent("bare", null, true, AnalyticType.AppsFlyer); break;
        }

        // The attribution outbox is written at the end of the frame.
        host.Step();
        var written = Assert.Single(Lines(host, LocalAppsFlyerSdk.FILE_NAME).Skip(before));
        Assert.Equal(eventName, written.GetProperty("event").GetString());
        Assert.Equal(parameters, Compact(written.GetProperty("params")));
    }

    [Fact]
    public void Metrics_events_go_to_the_file_with_their_kinds_every_30_seconds_or_at_once_when_asked()
    {
        using var host = StartWithAttribution();
        // Clears what start-up left waiting, so the period measured below begins from an empty
        // buffer.
        AppMetricaExt.Instance.SendEventsBuffer();
        var parameters = new Dictionary<string, object>
        {
            ["b"] = true,
            ["i"] = 3,
            ["f"] = 1.5,
            ["inf"] = double.PositiveInfinity,
            ["n"] = null!,
            ["s"] = "x",
        };
        Analytics.CustomEvent("kinds", parameters, false, AnalyticType.AppMetrica);
        // The two advances add up to one second more than the period: the event must be missing
        // two seconds before the period ends and present one second after it.
        host.AdvanceTime(LocalAppMetricaSdk.DISPATCH_PERIOD_SECONDS - 2);
        Assert.Empty(Events(host, LocalAppMetricaSdk.FILE_NAME, "kinds"));
        host.AdvanceTime(3);

        var line = Assert.Single(Events(host, LocalAppMetricaSdk.FILE_NAME, "kinds"));
        // Compares raw text, so key order, spacing and the difference between a number and a
        // quoted string all count.
        Assert.Equal(
            "{\"b\":{\"kind\":\"bool\",\"value\":true},\"i\":{\"kind\":\"int\",\"value\":3},\"f\":{\"kind\":\"float\",\"value\":1.5},"
            + "\"inf\":{\"kind\":\"float\",\"value\":\"Infinity\"},\"n\":{\"kind\":\"null\",\"value\":null},\"s\":{\"kind\":\"string\",\"value\":\"x\"}}",
            line.GetProperty("params").GetRawText());
        // The timestamp has exactly three decimals and ends in Z, the mark for UTC.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", line.GetProperty("timestamp").GetString());
    }
}
