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

    [Fact]
    public void What_the_settings_file_leaves_out_takes_the_defaults()
    {
        // Only the ad units, which have no default; everything else as a new install's settings give it.
        using var fixture = new AdsFixture(h => h.Runtime.Resources.SetText(
            IntegrationSubsystem.SETTINGS_RESOURCE, """{ "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b" }"""));
        Assert.Equal(new[] { "i", "r", "b" }, fixture.Network.LoadRequests.Take(3));
        Assert.False(fixture.Network.IsBannerVisible);
        // The banner shows by itself, the default 20 s after it loaded (10 frames a second).
        var shown = fixture.Host.RunUntil(() => fixture.Network.IsBannerVisible, 400, "banner shown");
        Assert.InRange(shown, 190, 260);
        Assert.Equal(new[] { "127.0.0.1" }, fixture.Host.Reachability.PingedAddresses.Distinct());
        Assert.DoesNotContain(fixture.Host.LogCapture.Messages(LogLevel.Warning), m => m.StartsWith("[INTEGRATION] -> ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ \"autoRun\": ", "Expected")]
    [InlineData("null", "the file holds null")]
    [InlineData("[1, 2]", "could not be converted")]
    [InlineData("{ \"houseAdFillRate\": 1e400 }", "a number is beyond the range of a float")]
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

    [Fact]
    public void Settings_that_turn_the_services_off_say_so_before_anything_misses_them()
    {
        using var host = GameHost.Start(h =>
        {
            GameHost.WithConsent(h);
            h.Runtime.Resources.SetText(IntegrationSubsystem.SETTINGS_RESOURCE, """{ "autoRun": false }""");
        });
        var error = host.LogCapture.Messages(LogLevel.Error).First();
        Assert.Equal("[INTEGRATION] -> autoRun is off in IntegrationSettings.json: the analytics and ads services are not created, and the game cannot start without them.", error);
        Assert.Null(IntegrationSubsystem.Instance.AdsService as object);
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

    [Theory]
    [InlineData("127.0.0.2")]
    [InlineData("::1")]
    public void A_loopback_ping_address_from_the_settings_is_used_without_a_warning(string address)
    {
        using var host = GameHost.Start(h => h.Runtime.Resources.SetText("IntegrationSettings", $$"""{ "pingAddress": "{{address}}" }"""));
        host.Step(3);
        Assert.Equal(address, InternetStatusService.Instance!.pingAddress);
        Assert.Equal(new[] { address }, host.Reachability.PingedAddresses.Distinct());
        Assert.False(host.LogCapture.Contains("is not a loopback address", LogLevel.Warning));
    }

    // Each way of losing the connection, then its return: the checks go on after every loss.
    [Theory]
    [InlineData("network")]
    [InlineData("ping")]
    public void The_connection_comes_back_after_each_kind_of_loss(string loss)
    {
        using var host = GameHost.Start(options: new HeadlessOptions { FrameSeconds = 0.1 });
        var status = InternetStatusService.Instance!;
        var changes = new List<bool>();
        status.OnConnectionStatusChange += changes.Add;
        host.RunUntil(() => status.IsConnectedToInternet, 10, "online");
        for (var round = 0; round < 2; round++)
        {
            if (loss == "network")
            {
                host.Reachability.IsNetworkAvailable = false;
            }
            else
            {
                host.Reachability.PingAnswerFrames = -1;
            }

            host.RunUntil(() => !status.IsConnectedToInternet, 100, "offline");
            (host.Reachability.IsNetworkAvailable, host.Reachability.PingAnswerFrames) = (true, 1);
            host.RunUntil(() => status.IsConnectedToInternet, 100, "online again");
        }

        Assert.Equal(new[] { true, false, true, false, true }, changes);
        Assert.False(host.LogCapture.Messages(LogLevel.Error).Any(), host.LastErrors());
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

    // Only a live service of the same game is a duplicate: one already destroyed, or one of a game that has ended, is not.
    [Theory]
    [InlineData("destroyed")]
    [InlineData("ended game")]
    public void A_status_service_after_one_that_is_gone_starts_without_complaint(string gone)
    {
        if (gone == "ended game")
        {
            GameHost.Start().Dispose();
        }

        using var host = GameHost.Start();
        var first = InternetStatusService.Instance!;
        if (gone == "destroyed")
        {
            host.Runtime.Destroy(first);
            host.Step();
            IntegrationSubsystem.Instance.SceneObject.AddComponent<InternetStatusService>();
            host.Step();
        }

        Assert.NotNull(InternetStatusService.Instance);
        Assert.False(InternetStatusService.Instance!.IsDestroyed);
        Assert.False(host.LogCapture.Contains("InternetStatus already existed!", LogLevel.Error));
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
    [InlineData(null, "Value cannot be null. (Parameter 'status')")]
    [InlineData("Sometimes", "'Sometimes' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("7", "'7' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("-1", "'-1' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData(" 3", "' 3' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("+3", "'+3' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("Denied, Restricted", "'Denied, Restricted' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("authorized", "'authorized' is not a tracking authorization status. (Parameter 'status')")]
    [InlineData("", "'' is not a tracking authorization status. (Parameter 'status')")]
    public void A_native_answer_must_name_a_status(string? status, string message)
    {
        using var host = new HeadlessHost();
        var behaviour = new SceneObject("att").AddComponent<AppTrackingTransparencyBehaviour>();
        var answers = new List<TrackingAuthorizationStatus>();
        behaviour.SetCallback(answers.Add);
        var error = Assert.ThrowsAny<ArgumentException>(() => behaviour.OnTrackingAuthorizationStatusReceived(status));
        Assert.Equal((status == null ? typeof(ArgumentNullException) : typeof(ArgumentException), message), (error.GetType(), error.Message));
        Assert.Empty(answers);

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
