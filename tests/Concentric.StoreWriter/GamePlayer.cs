using System.Globalization;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.StoreWriter;

/// <summary>
/// The writer of the game's kill test: the real game on the headless host and on its file store, played
/// blindly (the chip dropped on each holder in turn, what comes up closed, a lost game restarted) until it
/// is killed. Every frame also stores its own number, so that what a kill left can be dated; each frame is
/// reported as "frame N ." once it has ended, and as "ack N ." once the store says that frame is on the disk.
/// Some frames wait for their save, so that kills land both while writes queue up and between them.
/// </summary>
public static class GamePlayer
{
    public const string ARGUMENT = "--game";
    public const string FRAME_KEY = "kill_test_frame";

    public static int Run(string folder)
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, Seed = (ulong)Environment.ProcessId });
        host.Runtime.GetSystem<SceneRenderer>()!.Renderer = null;
        var store = (FilePreferenceStore)host.Runtime.Platform.Preferences;
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        host.Boot(runtime => GameStartup.Boot(runtime));
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 2000, "game scene");
        var root = SceneObject.Find(GameScene.ROOT)!;
        var controller = root.GetComponent<GameController>()!;
        var hands = root.GetComponent<KeyboardPlay>()!;
        var dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        var random = new Random(Environment.ProcessId);
        var output = Console.Out;
        var frame = store.GetInt(FRAME_KEY, 0);
        var holder = 0;
        while (true)
        {
            frame++;
            store.SetInt(FRAME_KEY, frame);
            if (controller.CurrentGameState == GameController.GameState.Lose)
            {
                App.Instance.Dispatch(NotificationType.RestartGame);
            }
            else if (dialogs.IsDisplayingDialog)
            {
                CloseTopDialog(dialogs);
            }
            else if (controller.CurrentChip != null)
            {
                hands.DropOn(holder);
                holder = (holder + 1) % 9;
            }

            host.Step();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame} ."));
            if (random.Next(4) == 0)
            {
                while (store.HasUnsavedChanges)
                {
                    if (store.FailedWrites > 0)
                    {
                        Console.Error.WriteLine("save failed: " + store.LastSaveProblem);
                        return 1;
                    }

                    Thread.Yield();
                }

                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ack {frame} ."));
            }

            output.Flush();
            if (frame % 500 == 0)
            {
                host.LogCapture.Clear();
            }
        }
    }

    private static void CloseTopDialog(DialogsService dialogs)
    {
        var stack = dialogs.DialogStack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i] is BaseViewController { IsClosing: false } view && view.ViewType != ViewType.Widget)
            {
                if (view.Visibility == ViewVisibility.Visible)
                {
                    view.CloseDialog(true);
                }

                return;
            }
        }
    }
}
