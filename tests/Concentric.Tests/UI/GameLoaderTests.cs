/*
 * Runs a headless host through the start of the game and checks what a player would see: the way
 * from loader and logo to the game scene, the timing of the splash, the ring animation, and when
 * the level loader loads the scene again. Every test starts a host of its own and disposes it
 * through using. Objects and services are then found through statics such as SceneObject.Find and
 * App.Get, so the host has to be started before any lookup.
 */
using System.Text.Json;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class GameLoaderTests
{
    /// <summary>
    /// Looked up on each read rather than kept in a field, so that a test gets the service of the
    /// app that is running now.
    /// </summary>
    private static DialogsService Dialogs => (DialogsService)App.Get(typeof(DialogsService))!;

    /// <summary>The technical steps written to the app-metrics file so far, in order.</summary>
    public static List<string> TechnicalSteps(HeadlessHost host)
    {
        // Events wait in a buffer; without this flush the latest steps could be missing from the
        // file.
        AppMetricaExt.Instance.SendEventsBuffer();
        var path = Path.Combine(host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        // One line holds one JSON document. File order is kept and duplicates stay in, so a step
        // sent twice shows up twice.
        return File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == AnalyticsEvents.TECHNICAL)
            .Select(e => e.GetProperty("params").GetProperty(AnalyticsEvents.STEP_NAME).GetProperty("value").GetString()!)
            .ToList();
    }

    [Fact]
    public void A_returning_player_goes_from_the_logo_to_the_game_scene_with_the_input_blocked_throughout()
    {
        using var host = GameHost.Start(GameHost.WithConsent, options: new HeadlessOptions { FrameSeconds = 0.1 });
        var locked = new List<bool>();
        // Overwritten by each sample below, so it ends with the last one taken before the game
        // scene.
        var lockerInItsLayer = false;
        host.Steps()
            .WaitUntil("the loader is up", () => SceneObject.Find(GameLoader.GAME_CONTAINER_NAME) != null, 60)
            .Assert("the UI is blocked at once", () => Dialogs.BlockingOperationsCount == 1 && Dialogs.UiLocker != null)
            .Assert("no splash for a returning player", () => SceneObject.Find("SplashScreen") == null)
            .WaitUntil("the logo shows", () => SceneObject.Find("LoadingLogo") != null, 5)
            .WaitUntil("game scene", () =>
            {
                // The game flow ends the loader's block as soon as the game scene is up.
                if (host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME)
                {
                    return true;
                }

                locked.Add(Dialogs.UiLocker is { } locker && !locker.SceneObject.IsDestroyed);
                lockerInItsLayer = Dialogs.UiLocker?.SceneObject.Parent == Dialogs.GetLockerRootTransform();
                return false;
            }, 30)
            .WaitUntil("the loader and its logo are gone", () => SceneObject.Find("GameLoader") == null && SceneObject.Find("LoadingLogo") == null, 20)
            .Run();

        // Assert.All passes on an empty list. The next check covers that case, because
        // lockerInItsLayer stays false when no sample was taken.
        Assert.All(locked, Assert.True);
        Assert.True(lockerInItsLayer);
        Assert.Equal(0u, Dialogs.BlockingOperationsCount);
        Assert.Null(Dialogs.UiLocker);
        var container = SceneObject.Find(GameLoader.VIEWS_CONTAINER_NAME)!;
        Assert.Same(App.Instance.GameRoot, container.Parent);
        Assert.Equal((1f, UiLayers.VIEWS), (container.GetComponent<GroupFader>()!.Alpha, container.GetComponent<Canvas>()!.SortingOrder));
        Assert.Null(SceneObject.Find(DialogsService.DEFAULT_LOCKER_ROOT_NAME));
        Assert.Equal(new[] { "01_StartGameLoader", "02_GameLoader", "03_EndGameLoader", "05_Startup", "06_StartGameMainMenu", "07_EndGameMainMenu" },
            TechnicalSteps(host));
        var network = (HouseAdNetwork)((AdsService)IntegrationSubsystem.Instance.AdsService).Network;
        // The SDK may start later than the game scene appears, hence a wait instead of a direct
        // check.
        host.RunUntil(() => network.HasUserConsent && network.IsInitialized, 30, "the ad SDK starts with the consent");
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_logo_lights_its_rings_one_by_one_then_dims_them_together_and_starts_over()
    {
        using var host = GameHost.StartRunning(options: new HeadlessOptions { FrameSeconds = 0.05 });
        var logo = host.Runtime.Templates.Instantiate("LoadingLogo").GetComponent<LoadingLogo>()!;
        logo.StartLoadingAnimation();
        var lit = new List<string>();
        for (var frame = 0; frame < 60; frame++)
        {
            // A ring reads 1 when fully lit, 0 when dark and ~ while it fades. Alphas of 1, 0.5
            // and 0 give "1~0"; such a frame is skipped below, which leaves the settled states.
            var state = string.Concat(logo._rings.Select(ring => ring.Color.A > 0.99f ? '1' : ring.Color.A < 0.01f ? '0' : '~'));
            if (!state.Contains('~') && (lit.Count == 0 || lit[^1] != state))
            {
                lit.Add(state);
            }

            host.Step();
        }

        // Four states make one round, and the next three show that it starts over. The 60 frames
        // of 0.05 s leave 3 s for that.
        Assert.Equal(new[] { "000", "100", "110", "111", "000", "100", "110" }, lit.Take(7));
    }

    [Fact]
    public void The_splash_holds_for_two_seconds_then_the_logo_fades_in_over_it_without_its_ring_animation()
    {
        using var host = GameHost.Start(options: new HeadlessOptions { FrameSeconds = 0.1 });
        host.RunUntil(() => SceneObject.Find("SplashScreen") != null, 60, "splash");
        var logo = SceneObject.Find("LoadingLogo")!.GetComponent<LoadingLogo>()!;
        var shownAt = host.Runtime.Time.GameTimeExact;

        host.RunUntil(() => logo.fader!.Alpha > 0f, 40, "the logo starts to show");
        // Both moments are noticed at frame boundaries, so the upper limit leaves room for two
        // frames of 0.1 s.
        Assert.InRange(host.Runtime.Time.GameTimeExact - shownAt, 2.0, 2.25);
        host.RunUntil(() => SceneObject.Find("SplashScreen") == null, 10, "splash gone");
        Assert.Equal(1f, logo.fader!.Alpha);
        host.AdvanceTime(1);
        Assert.All(logo._rings, ring => Assert.Equal(1f, ring.Color.A));
    }

    [Fact]
    public void The_level_loader_loads_the_game_scene_only_for_another_level_or_when_forced()
    {
        using var host = GameHost.StartRunning();
        var loads = 0;
        // Subscribed after the start, so loads made while the game came up are not counted.
        host.Runtime.Scenes.SceneLoaded += _ => loads++;
        var levels = (ILevelLoaderService)App.Get(typeof(LevelLoaderService))!;
        Assert.Equal((1, 1), (levels.LastSavedLevel, levels.LevelForLoad));

        levels.LoadLevel(1, false);
        host.Step(2);
        Assert.Equal(0, loads);
        levels.LoadLevel(1, true);
        host.Step(2);
        levels.LoadLevel(3, false);
        host.Step(2);

        // Level 1 is already the level for load, so the first call loads nothing; the forced 1 and
        // the change to 3 make two.
        Assert.Equal(2, loads);
        Assert.Equal(3, levels.LevelForLoad);
        Assert.Equal(Scenes.GAME, host.Runtime.Scenes.ActiveScene.BuildIndex);
    }
}
