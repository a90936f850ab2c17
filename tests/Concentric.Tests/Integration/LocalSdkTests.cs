using System.Text.Json;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;

namespace Concentric.Tests.Integration;

/// <summary>
/// The two analytics stand-ins on their own: what reaches their files and when, how they count sessions,
/// and what they tell the log. Half-second frames keep the clock exact at the boundaries.
/// </summary>
public sealed class LocalSdkTests : IDisposable
{
    private static readonly IReadOnlyDictionary<string, object> _none = new Dictionary<string, object>();

    private readonly HeadlessHost _host = new(new HeadlessOptions { FrameSeconds = 0.5 });

    public void Dispose() => _host.Dispose();

    private static AppMetricaConfig Config(uint sessionTimeout = 10, bool logs = true, bool statistics = true) =>
        new("key", sessionTimeout, logs, false, statistics, true);

    private static List<JsonElement> Lines(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement).ToList() : new List<JsonElement>();

    private static List<string?> Names(string path) => Lines(path).Select(e => e.GetProperty("event").GetString()).ToList();

    private List<string> Said(string prefix) =>
        _host.LogCapture.Messages().Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(true, true, "[AppMetrica] Activated, session 1, statistics on.", true)]
    // Without statistics not even a session is counted.
    [InlineData(true, false, "[AppMetrica] Activated, statistics off.", false)]
    [InlineData(false, true, null, true)]
    public void The_metrics_stand_in_takes_events_once_activated_with_statistics_on(bool logs, bool statistics, string? logged, bool written)
    {
        var sdk = new LocalAppMetricaSdk(_host.DataFolder);
        sdk.SetUserProfileID("device-1");
        sdk.ReportEvent("early", _none);
        sdk.ReportError("group", "early", null);
        sdk.SendEventsBuffer();
        Assert.False(sdk.IsActivated);
        Assert.Empty(Lines(sdk.FilePath));

        sdk.Activate(Config(logs: logs, statistics: statistics));
        sdk.Activate(Config(logs: true, statistics: !statistics));
        sdk.ReportEvent("kept", new Dictionary<string, object> { ["n"] = 1 });
        sdk.SendEventsBuffer();

        Assert.True(sdk.IsActivated);
        Assert.Equal(written ? 1 : 0, sdk.Session);
        Assert.Equal(written, Directory.Exists(Path.Combine(_host.DataFolder, "analytics")));
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, Said("[AppMetrica]"));
        Assert.Equal(written ? new[] { "kept" } : Array.Empty<string>(), Names(sdk.FilePath));
        if (written)
        {
            var line = Lines(sdk.FilePath)[0];
            Assert.Equal((1, "device-1"), (line.GetProperty("session").GetInt32(), line.GetProperty("profile").GetString()));
        }
    }

    [Fact]
    public void The_metrics_buffer_goes_out_when_full_after_its_period_and_on_pause_and_close()
    {
        var sdk = new LocalAppMetricaSdk(_host.DataFolder);
        sdk.Activate(Config());
        for (var i = 1; i < LocalAppMetricaSdk.DISPATCH_BUFFER_SIZE; i++)
        {
            sdk.ReportEvent("e" + i, _none);
        }

        Assert.Empty(Lines(sdk.FilePath));
        sdk.ReportEvent("full", _none);
        Assert.Equal(LocalAppMetricaSdk.DISPATCH_BUFFER_SIZE, Lines(sdk.FilePath).Count);

        // The period counts from the last send, and is reached on its exact second.
        _host.AdvanceTime(10);
        sdk.ReportEvent("timed", _none);
        _host.AdvanceTime(LocalAppMetricaSdk.DISPATCH_PERIOD_SECONDS - 10.5);
        sdk.Tick();
        Assert.Equal("full", Names(sdk.FilePath)[^1]);
        _host.AdvanceTime(0.5);
        sdk.Tick();
        Assert.Equal("timed", Names(sdk.FilePath)[^1]);

        sdk.ReportEvent("paused", _none);
        sdk.PauseSession();
        Assert.Equal("paused", Names(sdk.FilePath)[^1]);
        sdk.ResumeSession();
        sdk.ReportEvent("closed", _none);
        sdk.Close();
        Assert.Equal("closed", Names(sdk.FilePath)[^1]);
    }

    [Fact]
    public void A_metrics_error_is_written_at_once_with_its_group_condition_and_stack()
    {
        var sdk = new LocalAppMetricaSdk(_host.DataFolder);
        sdk.Activate(Config());
        sdk.SetUserProfileID("device-2");
        sdk.ReportError("Drop: boom", "boom", "at Board.Drop()");
        sdk.ReportError("Load", "bad", null);

        var lines = Lines(sdk.FilePath);
        Assert.Equal(new[] { "error", "error" }, lines.Select(e => e.GetProperty("event").GetString()));
        string Value(JsonElement line, string key) => line.GetProperty("params").GetProperty(key).GetProperty("value").GetString()!;
        Assert.Equal(("Drop: boom", "boom", "at Board.Drop()"), (Value(lines[0], "group"), Value(lines[0], "condition"), Value(lines[0], "stack_trace")));
        Assert.Equal("", Value(lines[1], "stack_trace"));
        Assert.Equal("device-2", lines[1].GetProperty("profile").GetString());
    }

    [Theory]
    [InlineData(9.5, 1)]
    [InlineData(10, 1)]
    [InlineData(10.5, 2)]
    public void A_metrics_session_restarts_only_after_a_pause_longer_than_its_timeout(double pause, int session)
    {
        var sdk = new LocalAppMetricaSdk(_host.DataFolder);
        sdk.Activate(Config(sessionTimeout: 10));
        // A resume without a pause, or before activation counted anything, starts nothing.
        _host.AdvanceTime(30);
        sdk.ResumeSession();
        Assert.Equal(1, sdk.Session);

        sdk.PauseSession();
        _host.AdvanceTime(pause);
        sdk.ResumeSession();
        Assert.Equal(session, sdk.Session);
        // The pause is over: a second resume counts nothing more.
        _host.AdvanceTime(30);
        sdk.ResumeSession();
        Assert.Equal(session, sdk.Session);
    }

    [Fact]
    public void A_pause_before_activation_counts_no_session()
    {
        var sdk = new LocalAppMetricaSdk(_host.DataFolder);
        sdk.PauseSession();
        _host.AdvanceTime(30);
        sdk.ResumeSession();
        Assert.Equal(0, sdk.Session);
    }

    [Theory]
    [InlineData("dev", "[AppsFlyer] Started, session 1.")]
    [InlineData("", "[AppsFlyer] Started, session 1 without a developer key.")]
    [InlineData(null, "[AppsFlyer] Started, session 1 without a developer key.")]
    public void The_attribution_stand_in_takes_events_once_started_and_writes_them_when_flushed(string? devKey, string logged)
    {
        var sdk = new LocalAppsFlyerSdk(_host.DataFolder);
        sdk.SendEvent("early", null);
        sdk.Flush();
        Assert.False(sdk.IsStarted);
        Assert.Empty(Lines(sdk.FilePath));

        sdk.Start(devKey, "app", getConversionData: true);
        sdk.Start(devKey, "app", getConversionData: false);
        sdk.SendEvent("bare", null);
        sdk.SendEvent("valued", new Dictionary<string, string> { ["a"] = "1" });
        Assert.Empty(Lines(sdk.FilePath));
        sdk.Flush();

        Assert.True(sdk.IsStarted);
        Assert.True(sdk.FetchesConversionData);
        Assert.Equal(new[] { logged }, Said("[AppsFlyer]"));
        var lines = Lines(sdk.FilePath);
        Assert.Equal(new[] { "bare", "valued" }, lines.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("{}", lines[0].GetProperty("params").GetRawText());
        Assert.Equal("1", lines[1].GetProperty("params").GetProperty("a").GetProperty("value").GetString());
        Assert.Equal(1, lines[1].GetProperty("session").GetInt32());
        Assert.False(lines[1].TryGetProperty("profile", out _));
    }

    [Theory]
    [InlineData(5, 4.5, 1)]
    [InlineData(5, 5, 2)]
    [InlineData(0, 0.5, 2)]
    [InlineData(-3, 0.5, 2)]
    public void An_attribution_session_restarts_after_a_pause_of_at_least_the_minimum_time(int minimum, double pause, int session)
    {
        var sdk = new LocalAppsFlyerSdk(_host.DataFolder);
        sdk.Start("dev", "app", false);
        sdk.SetMinTimeBetweenSessions(minimum);
        Assert.Equal(Math.Max(0, minimum), sdk.MinTimeBetweenSessions);
        _host.AdvanceTime(30);
        sdk.OnApplicationPause(false);
        Assert.Equal(1, sdk.Session);

        sdk.SendEvent("before pause", null);
        sdk.OnApplicationPause(true);
        Assert.Equal(new[] { "before pause" }, Names(sdk.FilePath));
        _host.AdvanceTime(pause);
        sdk.OnApplicationPause(false);
        Assert.Equal(session, sdk.Session);
        _host.AdvanceTime(30);
        sdk.OnApplicationPause(false);
        Assert.Equal(session, sdk.Session);
    }

    [Fact]
    public void Statistics_turned_off_drop_what_waits_and_turned_on_again_start_the_first_session_then()
    {
        var metrics = new LocalAppMetricaSdk(_host.DataFolder);
        metrics.Activate(Config());
        metrics.ReportEvent("kept", _none);
        metrics.SendEventsBuffer();
        metrics.ReportEvent("waiting", _none);
        metrics.SetStatisticsSending(false);
        metrics.ReportEvent("while off", _none);
        metrics.ReportError("group", "while off", null);
        metrics.Close();
        Assert.Equal(new[] { "kept" }, Names(metrics.FilePath));

        var attribution = new LocalAppsFlyerSdk(_host.DataFolder);
        attribution.Start("key", "app", false);
        attribution.SendEvent("kept", null);
        attribution.Flush();
        attribution.SendEvent("waiting", null);
        attribution.Stop(true);
        attribution.SendEvent("while stopped", null);
        attribution.Flush();
        Assert.Equal(new[] { "kept" }, Names(attribution.FilePath));
        Assert.Equal((1, 1), (metrics.Session, attribution.Session));

        // Started while off, the first session begins when the statistics come on.
        using var later = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.5 });
        var offMetrics = new LocalAppMetricaSdk(later.DataFolder);
        offMetrics.Activate(Config(statistics: false));
        var offAttribution = new LocalAppsFlyerSdk(later.DataFolder);
        offAttribution.Stop(true);
        offAttribution.Start("key", "app", false);
        Assert.Equal((0, 0), (offMetrics.Session, offAttribution.Session));
        offMetrics.SetStatisticsSending(true);
        offAttribution.Stop(false);
        offMetrics.SetStatisticsSending(true);
        offAttribution.Stop(false);
        Assert.Equal((1, 1), (offMetrics.Session, offAttribution.Session));
        offMetrics.ReportEvent("on", _none);
        offMetrics.SendEventsBuffer();
        offMetrics.Close();
        offAttribution.SendEvent("on", null);
        offAttribution.Flush();
        Assert.Equal(new[] { "on" }, Names(offMetrics.FilePath));
        Assert.Equal(new[] { "on" }, Names(offAttribution.FilePath));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_metrics_launcher_activates_once_per_run_and_reports_logged_exceptions_if_asked(bool exceptions, bool logs)
    {
        var launcher = new SceneObject(AnalyticsService.APP_METRICA_LAUNCHER);
        launcher.SetActive(false);
        var ext = launcher.AddComponent<AppMetricaExt>();
        ext.ExceptionsReporting = exceptions;
        ext.Logs = logs;
        ext.SessionTimeoutSec = 4;
        launcher.SetActive(true);
        _host.Step();
        var sdk = (LocalAppMetricaSdk)AppMetricaExt.Instance;
        Assert.Equal((true, 1), (sdk.IsActivated, sdk.Session));
        Assert.Equal(logs ? new[] { "[AppMetrica] Activated, session 1, statistics on." } : Array.Empty<string>(), Said("[AppMetrica]"));

        Log.Exception(new InvalidOperationException("boom"), "Drop");
        // Off and on again, the launcher still listens once.
        launcher.SetActive(false);
        Log.Exception(new InvalidOperationException("while off"), "Off");
        launcher.SetActive(true);
        // A second launcher in the same run goes away and activates nothing.
        var second = new SceneObject("again");
        second.AddComponent<AppMetricaExt>();
        _host.Step();
        Assert.True(second.IsDestroyed);
        Exception thrown;
        try
        {
            throw new InvalidOperationException("bang");
        }
        catch (InvalidOperationException caught)
        {
            thrown = caught;
        }

        Log.Exception(thrown, "Tap");
        var errors = Lines(sdk.FilePath).Select(e => e.GetProperty("params")).ToList();
        string Value(JsonElement error, string key) => error.GetProperty(key).GetProperty("value").GetString()!;
        Assert.Equal(exceptions ? new[] { "Drop: InvalidOperationException: boom", "Tap: InvalidOperationException: bang" } : Array.Empty<string>(), errors.Select(e => Value(e, "group")));
        if (exceptions)
        {
            // The stack where there is one; an exception never thrown has none, so its own text stands in.
            Assert.Equal(thrown.StackTrace, Value(errors[1], "stack_trace"));
            Assert.Equal(new InvalidOperationException("boom").ToString(), Value(errors[0], "stack_trace"));
        }

        Assert.Equal(1, sdk.Session);

        // The launcher's own session timeout decides when a pause ends the session.
        _host.Runtime.SetApplicationPaused(true);
        _host.AdvanceTime(4);
        _host.Runtime.SetApplicationPaused(false);
        Assert.Equal(1, sdk.Session);
        _host.Runtime.SetApplicationPaused(true);
        _host.AdvanceTime(4.5);
        _host.Runtime.SetApplicationPaused(false);
        Assert.Equal(2, sdk.Session);
    }

    [Fact]
    public void Each_stand_in_counts_its_sessions_on_across_runs_in_its_own_file()
    {
        for (var run = 1; run <= 2; run++)
        {
            var metrics = new LocalAppMetricaSdk(_host.DataFolder);
            metrics.Activate(Config());
            var attribution = new LocalAppsFlyerSdk(_host.DataFolder);
            attribution.Start("dev", "app", false);
            Assert.Equal((run, run), (metrics.Session, attribution.Session));
        }

        var folder = Path.Combine(_host.DataFolder, "analytics");
        Assert.Equal(("2", "2"), (File.ReadAllText(Path.Combine(folder, "appmetrica.session")), File.ReadAllText(Path.Combine(folder, "appsflyer.session"))));
        Assert.Equal(
            new[] { Path.Combine(folder, LocalAppMetricaSdk.FILE_NAME), Path.Combine(folder, LocalAppsFlyerSdk.FILE_NAME) },
            new[] { new LocalAppMetricaSdk(_host.DataFolder).FilePath, new LocalAppsFlyerSdk(_host.DataFolder).FilePath });
    }
}
