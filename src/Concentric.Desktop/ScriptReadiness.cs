using Concentric.Content;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Desktop;

/// <summary>
/// What a script's 'waitfor' waits for, read from the running game each frame. A script that waits for
/// the state it needs instead of a fixed time runs the same on a loaded machine as on an idle one.
/// </summary>
internal static class ScriptReadiness
{
    public const string GAME = "game";
    public const string IDLE = "idle";
    public const string VIEW = "view";
    public const string AD = "ad";

    public static readonly string[] Kinds = { GAME, IDLE, VIEW, AD };

    /// <summary>Null once the state holds; otherwise what is still missing, for the script's error.</summary>
    public static string? Missing(string kind, string? view)
    {
        if (EngineRuntime.Current is not { } runtime || App.Instance == null)
        {
            return "the game is not running";
        }

        return kind switch
        {
            GAME => MissingGame(runtime),
            IDLE => MissingIdle(),
            VIEW => MissingView(Enum.Parse<ViewName>(view!)),
            _ => MissingAd(),
        };
    }

    /// <summary>The game scene is built, the loader has faded out and nothing blocks the player.</summary>
    private static string? MissingGame(EngineRuntime runtime)
    {
        if (runtime.Scenes.ActiveScene is not { BuildIndex: Scenes.GAME, IsBuilt: true })
        {
            return "the game scene is not loaded";
        }

        if (SceneObject.Find(StartupTemplates.LOADER) != null)
        {
            return "the loader is still on screen";
        }

        return Dialogs() is { BlockingOperationsCount: > 0 } ? "a blocking operation is running" : null;
    }

    /// <summary>Nothing blocks the interface and no view is on its way in or out.</summary>
    private static string? MissingIdle()
    {
        if (Dialogs() is not { } dialogs)
        {
            return "there is no dialogs service yet";
        }

        if (dialogs.BlockingOperationsCount > 0)
        {
            return $"{dialogs.BlockingOperationsCount} blocking operation(s) running";
        }

        foreach (var view in dialogs.DialogStack)
        {
            if (view is BaseViewController { Visibility: ViewVisibility.Appearing or ViewVisibility.Disappearing } moving)
            {
                return $"{moving.ViewName} is {moving.Visibility.ToString().ToLowerInvariant()}";
            }
        }

        return null;
    }

    /// <summary>The view is open and its opening has finished.</summary>
    private static string? MissingView(ViewName name) =>
        Dialogs()?.GetOpenedDialogByName(name) switch
        {
            null => $"{name} is not open",
            BaseViewController { Visibility: not ViewVisibility.Visible } view => $"{name} is {view.Visibility.ToString().ToLowerInvariant()}",
            _ => null,
        };

    /// <summary>A full-screen ad is showing and drawn.</summary>
    private static string? MissingAd()
    {
        if (IntegrationSubsystem.Instance?.AdsService is not AdsService { Network: HouseAdNetwork network })
        {
            return "there is no house-ad network";
        }

        return network.Showing != null && network.GetComponent<HouseAdPresenter>()?.Overlay != null ? null : "no ad is on screen";
    }

    private static DialogsService? Dialogs() => App.GetInjectionBinding(typeof(IDialogsService)) as DialogsService;
}
