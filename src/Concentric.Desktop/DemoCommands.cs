using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Desktop;

/// <summary>
/// Script commands that put the game in a state worth a screenshot: a house ad, a view or an alert on
/// screen, the UI blocked, the dark theme, another language. They talk to the running game as a player's
/// actions would not, so they exist for demos only.
/// </summary>
internal static class DemoCommands
{
    public static readonly IReadOnlyDictionary<string, string[]> Arguments = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["ad"] = new[] { "interstitial", "rewarded", "banner", "hide-banner", "click", "close" },
        ["theme"] = new[] { "light", "dark" },
        ["language"] = LocaleService.LANGUAGES.Select(language => language.Name).ToArray(),
        ["view"] = Enum.GetNames<ViewName>(),
        ["close"] = Enum.GetNames<ViewName>(),
        ["alert"] = new[] { "ok", "yesno", "wait" },
        ["block"] = new[] { "on", "off" },
    };

    /// <summary>False when the command must wait for a later frame: the ad asked for is not loaded yet.</summary>
    public static bool Run(string verb, string argument)
    {
        if (verb is "view" or "close" or "alert" or "block")
        {
            if (App.Instance == null || App.GetInjectionBinding(typeof(IDialogsService)) == null)
            {
                Log.Warning($"Script: '{verb}' works only once the game runs.");
                return true;
            }

            RunViewCommand(verb, argument);
            return true;
        }

        if (verb == "language")
        {
            if (App.GetInjectionBinding(typeof(ILocaleService)) is ILocaleService locale)
            {
                locale.SetLanguage(argument, null);
            }
            else
            {
                Log.Warning("Script: the language can change only once the game runs.");
            }

            return true;
        }

        if (verb == "theme")
        {
            if (App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService options)
            {
                options.DarkMode = argument == "dark";
            }
            else
            {
                Log.Warning("Script: the theme can change only once the game runs.");
            }

            return true;
        }

        if (IntegrationSubsystem.Instance?.AdsService is not AdsService { Network: HouseAdNetwork network } || IntegrationSubsystem.Instance.Settings is not { } settings)
        {
            Log.Warning("Script: there is no house-ad network to show an ad.");
            return true;
        }

        // Straight to the network: a demo must not wait out the pacing of interstitials.
        switch (argument)
        {
            case "interstitial" when network.IsInterstitialReady(settings.InterstitialAdUnitId):
                network.ShowInterstitial(settings.InterstitialAdUnitId);
                break;
            case "rewarded" when network.IsRewardedAdReady(settings.RewardedAdUnitId):
                network.ShowRewardedAd(settings.RewardedAdUnitId);
                break;
            case "interstitial" or "rewarded":
                return false;
            case "banner":
                network.ShowBanner(settings.BannerAdUnitId);
                break;
            case "hide-banner":
                network.HideBanner(settings.BannerAdUnitId);
                break;
            case "click":
                network.ClickAd();
                break;
            case "close":
                network.CloseAd();
                break;
        }

        return true;
    }

    private static void RunViewCommand(string verb, string argument)
    {
        switch (verb)
        {
            case "view":
                var name = Enum.Parse<ViewName>(argument);
                // The dialogs that answer their opener get one that writes the answer to the log.
                object? data = name is ViewName.NoInternetDialog or ViewName.ConfirmDialog ? new Action<bool>(yes => Log.Info($"Script: {name} answered {yes}")) : SampleData(name);
                App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, ViewCreationOptions.None, data));
                break;
            case "close":
                App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(Enum.Parse<ViewName>(argument), false));
                break;
            case "alert":
                App.Instance.Dispatch(NotificationType.ShowAlert, SampleAlert(argument));
                break;
            case "block":
                App.Instance.Dispatch(argument == "on" ? NotificationType.UiBlockingOperationStart : NotificationType.UiBlockingOperationEnd,
                    new UiBlockingNotificationParams { OperationDescription = "script" });
                break;
        }
    }

    /// <summary>What the game would show a play dialog with: a booster, or the colour that a level brings.</summary>
    private static object? SampleData(ViewName name) => name switch
    {
        ViewName.CongratsDialog or ViewName.LevelCompleteDialog or ViewName.GetBoosterDialog or ViewName.UnlockBoosterDialog => GameController.Booster.Hammer,
        ViewName.NewColorDialog => App.GetSettings().GameSettings.GetRingColor(3, App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService { DarkMode: true }),
        _ => null,
    };

    /// <summary>An alert of each kind, worded from the game's own texts.</summary>
    private static ShowAlertNotificationParams SampleAlert(string kind)
    {
        var locale = App.GetInjectionBinding(typeof(ILocaleService)) as ILocaleService;
        string Text(string id) => locale?.GetString(id) is { Length: > 0 } text ? text : id;
        return kind switch
        {
            "ok" => new ShowAlertNotificationParams { AlertType = AlertDialogType.Ok, Title = Text("ids_no_internet"), Body = Text("ids_no_internet_body") },
            "yesno" => new ShowAlertNotificationParams
            {
                AlertType = AlertDialogType.YesNo,
                Title = Text("ids_restart_level_question"),
                Body = Text("ids_restart_level_body"),
                CloseDelegate = (result, _) => Log.Info($"Script: the alert answered {result}"),
            },
            _ => new ShowAlertNotificationParams { AlertType = AlertDialogType.None, Title = Text("ids_loading"), Body = "" },
        };
    }
}
