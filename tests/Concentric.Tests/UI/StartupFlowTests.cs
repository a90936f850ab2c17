/*
 * Boots the whole game on a data folder and follows its start-up from the preloader to the game
 * scene, with and without the privacy terms. A first run has to stop at the terms, keep the ad SDK
 * unstarted and go on after the player accepts; a second run on the same folder finds the stored
 * consent and does not ask. Progress is read from the scene tree, the dialogs service, the drawn
 * frames and the analytics log, whose entries from both runs lie in one place. The locker that
 * blocks the UI is watched as well, since it must neither cover the start-up screens nor outlive
 * the start-up.
 */
using System.Numerics;
using System.Text.Json;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public sealed class StartupFlowTests : IDisposable
{
    /// <summary>
    /// Both boots of a test use this folder, which carries the consent and the analytics log from
    /// the first run to the second.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting a missing folder throws, so a test has to boot a game, which fills the folder,
    /// before it ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Looked up on each use and not kept, so that after a second boot the tests do not hold on to
    /// the first game's service.
    /// </summary>
    private static DialogsService Dialogs => (DialogsService)App.Get(typeof(DialogsService))!;

    private static HouseAdNetwork Network => (HouseAdNetwork)((AdsService)IntegrationSubsystem.Instance.AdsService).Network;

    private static Canvas ViewsCanvas => SceneObject.Find(GameLoader.VIEWS_CONTAINER_NAME)!.GetComponent<Canvas>()!;

    private static Vector2 CenterOf(Component widget) => DrawList.WorldRect(widget.SceneObject, out _).Center;

    /// <summary>
    /// With frames of 0.1 seconds, a wait of five seconds is fifty frames.
    /// </summary>
    private HeadlessHost Boot() => GameHost.Start(options: new HeadlessOptions { DataFolder = _folder, FrameSeconds = 0.1 });

    /// <summary>
    /// Sends the buffered events first, as the log would otherwise lack the latest ones, then reads
    /// it from its beginning, earlier runs included.
    /// </summary>
    private List<JsonElement> AppMetricaEvents()
    {
        AppMetricaExt.Instance.SendEventsBuffer();
        return File.ReadAllLines(Path.Combine(_folder, "analytics", LocalAppMetricaSdk.FILE_NAME)).Select(line => JsonDocument.Parse(line).RootElement).ToList();
    }

    /// <summary>
    /// A technical event is reduced to its step, such as "04_GDPR"; others become their name and
    /// parameters, such as "pop_up pop_up_id=gdpr show_reason=first_launch result=accept". The
    /// expected lists can then be plain strings.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        var name = e.GetProperty("event").GetString()!;
        var parameters = e.GetProperty("params");
        return name == AnalyticsEvents.TECHNICAL
            ? parameters.GetProperty(AnalyticsEvents.STEP_NAME).GetProperty("value").GetString()!
            : name + " " + string.Join(" ", parameters.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetProperty("value").GetString()}"));
    }

    /// <summary>
    /// Keeps the start-up steps and pop-ups in logged order and drops other events, which would
    /// disturb the comparison.
    /// </summary>
    private List<string> StartUpEvents() =>
        AppMetricaEvents().Where(e => e.GetProperty("event").GetString() is AnalyticsEvents.TECHNICAL or PopUpEvent.NAME).Select(Describe).ToList();

    /// <summary>The game scene's controller ends the start-up's block; the loader and its logo go by themselves.</summary>
    private static void LetTheGameSceneTakeOver(HeadlessHost host) =>
        host.RunUntil(() => SceneObject.Find("GameLoader") == null && SceneObject.Find("LoadingLogo") == null && Dialogs.UiLocker == null, 30, "the game scene takes over");

    /// <summary>Whether the node belongs to a locker, even one destroyed since it was drawn.</summary>
    private static bool IsInLocker(SceneObject? node)
    {
        // Climbs from the node to the root, because a draw command may belong to a child of the
        // locker and not to the locker itself.
        for (; node != null; node = node.Parent)
        {
            if (node.Name == ViewTemplates.UI_LOCKER)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void The_locker_is_never_drawn_over_the_start_up_screens_when_the_views_rise_for_the_privacy_terms()
    {
        using var host = Boot();
        var lockerOverLogo = new List<int>();
        var raisedFrames = 0;
        // The condition doubles as a probe: while it waits for the terms to be visible, it also
        // inspects what was drawn whenever the views lie above the start-up screens. A check after
        // the wait would miss a locker that was drawn for a single frame.
        host.RunUntil(() =>
        {
            if (SceneObject.Find(GameLoader.VIEWS_CONTAINER_NAME) is { } views && views.GetComponent<Canvas>()!.SortingOrder == UiLayers.VIEWS_OVER_STARTUP)
            {
                raisedFrames++;
                if (host.Renderer.Commands.Any(command => IsInLocker(command.Widget?.SceneObject)))
                {
                    // The frame number is kept so that a failure tells when the locker was drawn.
                    lockerOverLogo.Add(host.Renderer.FramesDrawn);
                }
            }

            return Dialogs.GetOpenedDialogByName(ViewName.PrivacyDialog) is BaseViewController { Visibility: ViewVisibility.Visible };
        }, 100, "the privacy terms are asked");

        // Without this check the test would pass if the views never rose, since the list would
        // stay empty.
        Assert.True(raisedFrames > 0, "the views never rose above the start-up screens");
        Assert.Empty(lockerOverLogo);
    }

    [Fact]
    public void A_first_run_stops_at_the_privacy_terms_until_they_are_accepted_and_the_next_run_goes_straight_in()
    {
        // Set by the first wait below and read by the later steps, so that wait has to stay ahead
        // of them.
        PrivacyDialog? privacy = null;
        using (var host = Boot())
        {
            // The five seconds show that the start-up truly waits and is not just slow. While it
            // waits there is no block, as the player must reach the dialog; accepting stores the
            // consent, brings the block count from 0 to 1 and lowers the views again. The ad SDK
            // is checked on both sides of that click, because it may start only with the consent.
            host.Steps()
                .WaitUntil("the privacy terms are asked", () => (privacy = Dialogs.GetOpenedDialogByName(ViewName.PrivacyDialog) as PrivacyDialog) is { Visibility: ViewVisibility.Visible }, 100)
                .Seconds(5)
                .Assert("start-up waits there, with the input free for the dialog and above the logo", () =>
                    host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.PRELOADER && Dialogs.BlockingOperationsCount == 0 && Dialogs.UiLocker == null
                    && ViewsCanvas.SortingOrder == UiLayers.VIEWS_OVER_STARTUP && SceneObject.Find("LoadingLogo") != null)
                .Assert("no shroud behind it", () => Dialogs.GetShroud(privacy!) == null)
                .Assert("the ad SDK has not started", () => !Network.IsInitialized && !Network.HasUserConsent && Network.LoadRequests.Count == 0)
                .Assert("steps 1 to 4", () => StartUpEvents().SequenceEqual(new[] { "01_StartGameLoader", "02_GameLoader", "03_EndGameLoader", "04_GDPR" }))
                .Do("the player accepts", () => host.Click(CenterOf(privacy!.acceptButton!)))
                .Assert("the consent is stored and the UI blocked again", () =>
                    host.Runtime.Platform.Preferences.GetInt(PreferenceKeys.IS_GDPR_APPLIED) == 1 && Dialogs.BlockingOperationsCount == 1
                    && ViewsCanvas.SortingOrder == UiLayers.VIEWS)
                .WaitUntil("the game scene", () => host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 30)
                .WaitUntil("the ad SDK starts with the consent", () => Network.IsInitialized && Network.HasUserConsent, 30)
                .Do("the game scene takes over", () => LetTheGameSceneTakeOver(host))
                .Run();

            // The answer is logged between steps 04 and 05, which shows that the start-up went on
            // only after it.
            Assert.Equal(
                new[]
                {
                    "01_StartGameLoader", "02_GameLoader", "03_EndGameLoader", "04_GDPR",
                    "pop_up pop_up_id=gdpr show_reason=first_launch result=accept", "05_Startup", "06_StartGameMainMenu", "07_EndGameMainMenu",
                },
                StartUpEvents());
            Assert.True(privacy!.SceneObject.IsDestroyed);
            // Count, locker and locker root are checked apart: a block left open, or a locker
            // object left behind, would show in one of them.
            Assert.Equal(0u, Dialogs.BlockingOperationsCount);
            Assert.Null(Dialogs.UiLocker);
            Assert.Empty(Dialogs.GetLockerRootTransform()!.Children);
            Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);
        }

        // The log goes on growing in the same folder, so the entries so far are counted here and
        // skipped later to leave those of the second run.
        var before = StartUpEvents().Count;
        using (var host = Boot())
        {
            // With the consent already stored, the run must reach the game scene with no dialog on
            // the stack and no trace of one in the log.
            host.Steps()
                .WaitUntil("the game scene", () => host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 60)
                .Assert("neither splash nor privacy", () => Dialogs.DialogStack.Count == 0 && !host.LogCapture.Contains("PrivacyDialog") && !host.LogCapture.Contains("SplashScreen"))
                .Do("the game scene takes over", () => LetTheGameSceneTakeOver(host))
                .Run();

            // The same steps as in the first run, without 04 and without the pop-up.
            Assert.Equal(new[] { "01_StartGameLoader", "02_GameLoader", "03_EndGameLoader", "05_Startup", "06_StartGameMainMenu", "07_EndGameMainMenu" },
                StartUpEvents().Skip(before));
            Assert.Equal(0u, Dialogs.BlockingOperationsCount);
            Assert.Null(Dialogs.UiLocker);
            Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);
        }
    }
}
