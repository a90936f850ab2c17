/*
 * Boots a headless game into a known state for the HUD tests and gives them short ways to its HUD,
 * controller, services and dialogs. The constructor stores the player's preferences before the
 * boot, lets the test change them, and returns once a chip is on offer and no dialog is open. Taps
 * go through the host's click at a canvas position, and disposing the fixture ends the host.
 */
using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.Game;

/// <summary>
/// The real game after its start, a returning player past the tutorial on level 2 with a chip on offer:
/// Reroll 2, RemoveColor none, UniversalColor 3, Hammer 1, all unlocked unless a test stores otherwise.
/// Ten frames a second.
/// </summary>
public sealed class HudFixture : IDisposable
{
    public const double FRAME = 0.1;

    public HudFixture(Action<IPreferenceStore>? store = null, Action<HeadlessHost>? beforeBoot = null)
    {
        // The callback writes the preferences before the game starts, so the game comes up with
        // them as stored data.
        Host = GameHost.StartRunning(host =>
        {
            var preferences = host.Runtime.Platform.Preferences;
            preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
            preferences.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 2);
            foreach (var (booster, count) in new[] { (GameController.Booster.Reroll, 2), (GameController.Booster.RemoveColor, 0), (GameController.Booster.UniversalColor, 3), (GameController.Booster.Hammer, 1) })
            {
                preferences.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), count);
                preferences.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), 1);
            }

            // Runs after the defaults above, so a value the test stores under the same key wins.
            store?.Invoke(preferences);
            beforeBoot?.Invoke(host);
        }, new HeadlessOptions { FrameSeconds = FRAME });
        // HUD, chip and a screen free of dialogs are all awaited: Hud and Controller rely on the
        // first two, and an open dialog would come between a test and the HUD.
        Host.RunUntil(() => SceneObject.Find(HudTemplates.HUD) != null && Controller.CurrentChip != null && !Dialogs.IsDisplayingDialog, 300, "the game runs with a chip on offer");
    }

    public HeadlessHost Host { get; }

    public GameUI Hud => SceneObject.Find(HudTemplates.HUD)!.GetComponent<GameUI>()!;

    public GameController Controller => SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;

    public IPlayerDataService Player => (IPlayerDataService)App.GetInjectionBinding(typeof(IPlayerDataService))!;

    public IGameOptionsService Options => (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;

    public DialogsService Dialogs => (DialogsService)App.Get(typeof(DialogsService))!;

    /// <summary>
    /// Throws unless exactly one button carries this booster type.
    /// </summary>
    public BoosterButton Booster(GameController.Booster booster) => Hud.boosters.Single(button => button.boosterType == booster);

    /// <summary>Where a tap lands on a widget: the middle of its rect on the canvas.</summary>
    public static Vector2 CenterOf(SceneObject node)
    {
        var rect = DrawList.WorldRect(node, out _);
        return rect.Center;
    }

    /// <summary>
    /// Clicks a position and not the node itself, so whatever covers the node there can take the
    /// tap instead. Tests of the dimming layer rely on that.
    /// </summary>
    public void Tap(SceneObject node) => Host.Click(CenterOf(node));

    public void Tap(BoosterButton button) => Tap(button._button!.SceneObject);

    public void Dispose() => Host.Dispose();
}
