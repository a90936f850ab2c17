using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The desktop script's 'waitfor', played frame by frame: against a host whose readiness is scripted (how
/// long it waits and how it fails), and against the real game on the headless host (what it waits for).
/// A 'text NAME' line marks the frame where the script got to, with what the game showed then.
/// </summary>
public sealed class ScriptWaitForTests
{
    /// <summary>Readiness that arrives after a number of asks, a demo command that works after a number of tries.</summary>
    private sealed class ScriptedHost(int readyAfter, int demoAfter) : IScriptHost
    {
        public readonly List<string> Events = new();
        public int Frame;
        private int _asks;
        private int _tries;

        public double Now => Frame / 60.0;

        public void PointerDown(Vector2 canvasPoint) => Events.Add($"{Frame} down");

        public void PointerMove(Vector2 canvasPoint) { }

        public void PointerUp(Vector2 canvasPoint) => Events.Add($"{Frame} up");

        public void Key(KeyCode key, bool down) { }

        public void Pad(KeyCode button, bool down) { }

        public void PadConnected(bool connected) { }

        public void Type(string text) => Events.Add($"{Frame} {text}");

        public void Resize(int width, int height) { }

        public void Screenshot(string path) { }

        public void Quit() => Events.Add($"{Frame} quit");

        public string? NotReady(string kind, string? view)
        {
            Events.Add($"{Frame} ask {kind} {view}");
            return _asks++ >= readyAfter ? null : "not yet";
        }

        public bool Demo(string verb, string argument) => _tries++ >= demoAfter;

        public void Fail(string message) => Events.Add($"{Frame} fail {message}");
    }

    private static Script Parse(params string[] lines)
    {
        var (script, error) = Script.Parse("demo.txt", lines);
        Assert.True(script != null, error);
        return script;
    }

    private static List<string> PlayScripted(ScriptedHost host, params string[] lines)
    {
        var steps = Parse(lines).Play(host);
        while (steps.MoveNext())
        {
            host.Frame++;
        }

        return host.Events.Where(e => !e.Contains(" ask ")).ToList();
    }

    [Theory]
    [InlineData(0, "waitfor game", "0 done")]
    [InlineData(5, "waitfor idle", "5 done")]
    [InlineData(3, "waitfor game 3", "3 done")]
    [InlineData(4, "waitfor game 3", "3 fail demo.txt line 2: 'waitfor game' gave up after 3 frames: not yet")]
    [InlineData(99, "waitfor view PrivacyDialog 10", "10 fail demo.txt line 2: 'waitfor view PrivacyDialog' gave up after 10 frames: not yet")]
    [InlineData(int.MaxValue, "waitfor ad", "1200 fail demo.txt line 2: 'waitfor ad' gave up after 1200 frames: not yet")]
    public void A_wait_takes_as_many_frames_as_the_state_needs_and_gives_up_at_its_limit_with_what_is_missing(int readyAfter, string wait, string expected)
    {
        var events = PlayScripted(new ScriptedHost(readyAfter, 0), "# start", wait, "text done", "quit");

        // Once the script gives up, nothing after the wait runs, the quit included: the failure ends the program.
        Assert.Equal(expected.Contains(" fail ") ? new[] { expected } : new[] { expected, expected.Split(' ')[0] + " quit" }, events);
    }

    [Fact]
    public void A_wait_asks_for_what_its_line_names()
    {
        var host = new ScriptedHost(0, 0);
        PlayScripted(host, "waitfor view NoInternetDialog", "waitfor game", "waitfor ad 7");
        Assert.Equal(new[] { "0 ask view NoInternetDialog", "0 ask game ", "0 ask ad " }, host.Events);
    }

    [Theory]
    [InlineData(0, "0 done")]
    [InlineData(12, "12 done")]
    [InlineData(int.MaxValue, "1200 fail demo.txt line 1: no interstitial ad was loaded within 1200 frames")]
    public void An_ad_asked_for_before_one_is_loaded_is_shown_once_it_is(int loadedAfter, string expected)
    {
        var events = PlayScripted(new ScriptedHost(0, loadedAfter), "ad interstitial", "text done");
        Assert.Equal(expected, Assert.Single(events));
    }

    [Theory]
    [InlineData("waitfor", "'waitfor' takes game, idle, view NAME, ad, then an optional number of frames, not ''")]
    [InlineData("waitfor lunch", "'waitfor' takes game, idle, view NAME, ad")]
    [InlineData("waitfor game soon", "'waitfor' needs a whole number of frames from 1 to 100000, not 'soon'")]
    [InlineData("waitfor idle 0", "not '0'")]
    [InlineData("waitfor idle 1.5", "not '1.5'")]
    [InlineData("waitfor idle -3", "not '-3'")]
    [InlineData("waitfor ad 100001", "not '100001'")]
    [InlineData("waitfor ad 5 6", "'waitfor' takes game")]
    [InlineData("waitfor view", "'waitfor view' takes one of LoadingScreen, AlertDialog")]
    [InlineData("waitfor view Lobby", "not 'Lobby'")]
    [InlineData("waitfor view 9", "not '9'")]
    [InlineData("waitfor view PrivacyDialog 5 5", "'waitfor' takes game")]
    public void A_wrong_wait_names_its_line(string line, string message)
    {
        var (script, error) = Script.Parse("demo.txt", new[] { "frames 1", line });
        Assert.Null(script);
        Assert.StartsWith("demo.txt line 2: ", error);
        Assert.Contains(message, error);
    }

    // ---- the real game ----

    /// <summary>Plays the script on the game one frame a step; each 'text' line records what the game shows then.</summary>
    private sealed class GameScriptHost(HeadlessHost host) : IScriptHost
    {
        public readonly Dictionary<string, string> Marks = new();
        public string? Failure;

        private InputRouter Router => host.Runtime.GetSystem<InputRouter>()!;

        public double Now => host.Runtime.Time.RealTimeExact;

        public void PointerDown(Vector2 canvasPoint) => Router.PointerDown(0, canvasPoint);

        public void PointerMove(Vector2 canvasPoint) => Router.PointerMove(0, canvasPoint);

        public void PointerUp(Vector2 canvasPoint) => Router.PointerUp(0, canvasPoint);

        public void Key(KeyCode key, bool down)
        {
            if (down)
            {
                Router.KeyDown(key);
            }
            else
            {
                Router.KeyUp(key);
            }
        }

        public void Pad(KeyCode button, bool down)
        {
            if (down)
            {
                Router.PadDown(button);
            }
            else
            {
                Router.PadUp(button);
            }
        }

        public void PadConnected(bool connected) => Router.PadConnected(connected);

        public void Type(string text) => Marks[text] = State();

        public void Resize(int width, int height) { }

        public void Screenshot(string path) { }

        public void Quit() { }

        public string? NotReady(string kind, string? view) => ScriptReadiness.Missing(kind, view);

        public bool Demo(string verb, string argument) => DemoCommands.Run(verb, argument);

        public void Fail(string message) => Failure = message;

        /// <summary>What a player would see, read without the readiness code.</summary>
        private static string State()
        {
            var dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
            var views = string.Join(",", dialogs.DialogStack.Select(v => $"{v.ViewName}:{((BaseViewController)v).Visibility}"));
            var network = (HouseAdNetwork)((AdsService)IntegrationSubsystem.Instance.AdsService).Network;
            var scene = EngineRuntime.Current!.Scenes.ActiveScene.BuildIndex;
            var loader = SceneObject.Find(StartupTemplates.LOADER) != null ? " loader" : "";
            var drawn = SceneObject.Find(HouseAdPresenter.ROOT_NAME)?.Children.Count > 0 ? " drawn" : "";
            return $"scene {scene}{loader} blocks {dialogs.BlockingOperationsCount} views [{views}] ad {network.Showing?.Kind.ToString() ?? "none"}{drawn}";
        }
    }

    private static GameScriptHost PlayOnGame(HeadlessHost host, params string[] lines)
    {
        var player = new GameScriptHost(host);
        var steps = Parse(lines).Play(player);
        for (var frame = 0; steps.MoveNext(); frame++)
        {
            Assert.True(frame < 20000, "the script did not end");
            host.Step();
        }

        return player;
    }

    [Fact]
    public void On_a_first_run_the_waits_see_the_privacy_terms_then_the_game_then_the_views_they_name()
    {
        using var host = GameHost.Start(options: new HeadlessOptions { FrameSeconds = 1 / 30.0 });
        var played = PlayOnGame(host,
            "waitfor view PrivacyDialog",
            "text privacy",
            "key Enter",
            "waitfor game",
            "text game",
            "view NoInternetDialog",
            "waitfor view NoInternetDialog",
            "text dialog",
            "key Escape",
            "waitfor idle",
            "text closed");

        Assert.Equal("scene 0 loader blocks 0 views [PrivacyDialog:Visible] ad none", played.Marks["privacy"]);
        Assert.Equal("scene 1 blocks 0 views [] ad none", played.Marks["game"]);
        Assert.Equal("scene 1 blocks 0 views [NoInternetDialog:Visible] ad none", played.Marks["dialog"]);
        Assert.Equal("scene 1 blocks 0 views [] ad none", played.Marks["closed"]);
        Assert.Null(played.Failure);
    }

    [Theory]
    [InlineData("game", "a blocking operation is running")]
    [InlineData("idle", "1 blocking operation(s) running")]
    [InlineData("view NoInternetDialog", "NoInternetDialog is not open")]
    [InlineData("ad", "no ad is on screen")]
    public void While_the_game_is_blocked_a_wait_gives_up_with_what_is_missing(string wait, string missing)
    {
        using var host = GameHost.StartRunning(options: new HeadlessOptions { FrameSeconds = 1 / 30.0 });
        var played = PlayOnGame(host, "waitfor game", "block on", $"waitfor {wait} 20", "text never");

        Assert.False(played.Marks.ContainsKey("never"));
        Assert.Equal($"demo.txt line 3: 'waitfor {wait}' gave up after 20 frames: {missing}", played.Failure);
    }

    [Theory]
    [InlineData("click 848 104", "HelpDialog")]
    [InlineData("click 976 104", "SettingsDialog")]
    [InlineData("drag 848 104 848 104 2", "HelpDialog")]
    public void A_wait_after_a_tap_sees_the_view_the_tap_opened_and_a_key_then_closes_it(string tap, string view)
    {
        using var host = GameHost.StartRunning(options: new HeadlessOptions { FrameSeconds = 1 / 30.0 });
        var played = PlayOnGame(host, "waitfor game", tap, "waitfor idle", "text opened", "key Escape", "waitfor idle", "text closed");

        Assert.Equal($"scene 1 blocks 0 views [{view}:Visible] ad none", played.Marks["opened"]);
        Assert.Equal("scene 1 blocks 0 views [] ad none", played.Marks["closed"]);
        Assert.Null(played.Failure);
    }

    [Fact]
    public void An_ad_asked_for_at_start_shows_once_loaded_and_the_wait_for_it_ends_when_it_is_drawn()
    {
        using var host = GameHost.StartRunning(options: new HeadlessOptions { FrameSeconds = 1 / 30.0 });
        var played = PlayOnGame(host,
            "waitfor game",
            "ad interstitial",
            "waitfor ad",
            "text ad",
            "ad close",
            "waitfor ad 10",
            "text never");

        Assert.Equal("scene 1 blocks 0 views [] ad Interstitial drawn", played.Marks["ad"]);
        Assert.Equal("demo.txt line 6: 'waitfor ad' gave up after 10 frames: no ad is on screen", played.Failure);
    }
}
