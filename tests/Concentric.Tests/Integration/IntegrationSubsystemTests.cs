using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.Integration;

public class IntegrationSubsystemTests
{
    [Fact]
    public void Without_the_settings_resource_start_up_stops_with_the_exact_error()
    {
        var empty = Directory.CreateTempSubdirectory("no-content-");
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => GameHost.Start(options: new HeadlessOptions { ContentRoot = empty.FullName }));
            Assert.Equal(IntegrationSubsystem.MISSING_SETTINGS_MESSAGE, error.Message);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_subsystem_logs_its_start_up_and_outlives_the_scene_change_hidden_from_the_tools()
    {
        using var host = GameHost.Start(GameHost.WithConsent);
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME, 100, "game scene");
        Assert.Equal(
            new[] { "Initialize Integration Subsystem", "LoadSettings", "Run" }.Select(m => "[INTEGRATION] -> " + m),
            host.LogCapture.Messages().Where(m => m.StartsWith("[INTEGRATION] -> ", StringComparison.Ordinal)));
        Assert.True(IntegrationSubsystem.Instance.SceneObject is { IsDestroyed: false, HiddenFromTools: true, Name: IntegrationSubsystem.OBJECT_NAME });
        Assert.Same(IntegrationSubsystem.Instance.SceneObject, SceneObject.Find(IntegrationSubsystem.OBJECT_NAME));
    }

    [Theory]
    [InlineData("{ \"autoRun\": ", "Expected")]
    [InlineData("null", "the file holds null")]
    [InlineData("[1, 2]", "could not be converted")]
    public void Damaged_settings_are_kept_aside_and_the_game_runs_on_the_defaults(string text, string reason)
    {
        using var host = GameHost.Start(h =>
        {
            GameHost.WithConsent(h);
            h.Runtime.Resources.SetText(IntegrationSubsystem.SETTINGS_RESOURCE, text);
        });
        var warning = Assert.Single(host.LogCapture.Messages(LogLevel.Warning), m => m.StartsWith("[INTEGRATION] -> ", StringComparison.Ordinal));
        Assert.StartsWith("[INTEGRATION] -> IntegrationSettings.json does not parse (", warning);
        Assert.Contains(reason, warning);
        var copy = System.Text.RegularExpressions.Regex.Match(warning, "; using the defaults. A copy is at '(.+)'.$").Groups[1].Value;
        Assert.Equal(text, File.ReadAllText(copy));
        Assert.Contains("content-IntegrationSettings", Path.GetFileName(copy));

        var defaults = new IntegrationSettings();
        Assert.Equal((defaults.appMetricaSessionTimeoutSec, defaults.pingAddress), (IntegrationSubsystem.Instance.Settings.appMetricaSessionTimeoutSec, IntegrationSubsystem.Instance.Settings.pingAddress));
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME, 100, "game scene");
        Assert.NotNull(InternetStatusService.Instance);
    }

    [Theory]
    [InlineData(true, 1, true, 2)]
    [InlineData(false, 1, false, 1)]
    [InlineData(true, -1, false, 32)]
    public void The_connection_status_follows_the_device_network_and_the_ping(bool network, int pingFrames, bool expected, int frames)
    {
        using var host = GameHost.Start(h =>
        {
            h.Reachability.IsNetworkAvailable = network;
            h.Reachability.PingAnswerFrames = pingFrames;
        }, options: new HeadlessOptions { FrameSeconds = 0.1 });
        var status = InternetStatusService.Instance!;
        var changes = new List<bool>();
        status.OnConnectionStatusChange += changes.Add;
        status.IsConnectedToInternet = !expected;
        changes.Clear();

        host.Step(frames);
        Assert.Equal(expected, status.IsConnectedToInternet);
        Assert.Equal(new[] { expected }, changes);
        Assert.Equal(new[] { "127.0.0.1" }, host.Reachability.PingedAddresses.Distinct());
        Assert.Equal("Connection Status Changed: " + (expected ? "True" : "False"),
            host.LogCapture.Messages().Last(m => m.StartsWith("Connection Status Changed", StringComparison.Ordinal)));

        // Equal results after that change nothing and log nothing.
        var logged = host.LogCapture.Messages().Count(m => m.StartsWith("Connection Status Changed", StringComparison.Ordinal));
        host.AdvanceTime(10);
        Assert.Single(changes);
        Assert.Equal(logged, host.LogCapture.Messages().Count(m => m.StartsWith("Connection Status Changed", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_connection_is_checked_every_three_seconds_and_a_ping_unanswered_for_three_seconds_is_a_loss()
    {
        using var host = GameHost.Start(options: new HeadlessOptions { FrameSeconds = 0.1 });
        var status = InternetStatusService.Instance!;
        host.RunUntil(() => status.IsConnectedToInternet, 10, "online");
        var pings = host.Reachability.PingedAddresses;
        var checks = new List<float>();
        var count = pings.Count;
        for (var frame = 0; frame < 100; frame++)
        {
            host.Step();
            if (pings.Count > count)
            {
                checks.Add(host.Runtime.Time.GameTime);
                count = pings.Count;
            }
        }

        Assert.InRange(checks.Count, 3, 4);
        Assert.All(checks.Zip(checks.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 3f, 3.35f));

        host.Reachability.PingAnswerFrames = -1;
        var lost = new List<(float At, float PingStarted)>();
        status.OnConnectionStatusChange += connected => lost.Add((host.Runtime.Time.GameTime, status.pingStartTime));
        host.RunUntil(() => lost.Count > 0, 100, "the unanswered ping is a loss");
        Assert.Equal(3f, lost[0].At - lost[0].PingStarted, 0.01f);
        Assert.False(status.IsConnectedToInternet);
        Assert.Null(status.ping);
        Assert.Equal("Connection Status Changed: False", host.LogCapture.Messages().Last(m => m.StartsWith("Connection Status Changed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_ping_address_beyond_this_machine_is_refused()
    {
        using var host = GameHost.Start(h => h.Runtime.Resources.SetText("IntegrationSettings", """{ "pingAddress": "8.8.8.8" }"""));
        host.Step(3);
        Assert.Equal("127.0.0.1", InternetStatusService.Instance!.pingAddress);
        Assert.DoesNotContain("8.8.8.8", host.Reachability.PingedAddresses);
        Assert.True(host.LogCapture.Contains("is not a loopback address", LogLevel.Warning));
        Assert.Throws<ArgumentException>(() => new SystemReachability().StartPing("10.0.0.1"));
    }

    [Fact]
    public void A_second_status_service_replaces_the_first()
    {
        using var host = GameHost.Start();
        var first = InternetStatusService.Instance!;
        var second = IntegrationSubsystem.Instance.SceneObject.AddComponent<InternetStatusService>();
        host.Step();
        Assert.Same(second, InternetStatusService.Instance);
        Assert.True(first.IsDestroyed);
        Assert.True(host.LogCapture.Contains("InternetStatus already existed!", LogLevel.Error));
    }

    [Fact]
    public async Task Tracking_authorization_answers_inside_the_call()
    {
        var answers = new List<TrackingAuthorizationStatus>();
        AppTrackingTransparency.RequestTrackingAuthorization(answers.Add, forceShow: true);
        Assert.Equal(new[] { TrackingAuthorizationStatus.NotDetermined }, answers);
        var pending = AppTrackingTransparency.RequestTrackingAuthorizationAsync(false);
        Assert.True(pending.IsCompleted);
        Assert.Equal(TrackingAuthorizationStatus.NotDetermined, await pending);
    }

    [Theory]
    [InlineData(null, "status")]
    [InlineData("Sometimes", "status")]
    [InlineData("7", "status")]
    public void A_native_answer_must_name_a_status(string? status, string parameter)
    {
        using var host = new HeadlessHost();
        var behaviour = new SceneObject("att").AddComponent<AppTrackingTransparencyBehaviour>();
        behaviour.SetCallback(_ => { });
        Assert.Equal(parameter, Assert.ThrowsAny<ArgumentException>(() => behaviour.OnTrackingAuthorizationStatusReceived(status)).ParamName);

        var unset = new SceneObject("unset").AddComponent<AppTrackingTransparencyBehaviour>();
        Assert.Equal("_callback", Assert.Throws<ArgumentNullException>(() => unset.OnTrackingAuthorizationStatusReceived("Denied")).ParamName);

        TrackingAuthorizationStatus? received = null;
        behaviour.SetCallback(s => received = s);
        behaviour.OnTrackingAuthorizationStatusReceived("Authorized");
        host.Step();
        Assert.Equal(TrackingAuthorizationStatus.Authorized, received);
        Assert.True(behaviour.IsDestroyed);
    }
}
