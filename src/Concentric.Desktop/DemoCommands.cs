using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.Desktop;

/// <summary>
/// Script commands that put the game in a state worth a screenshot: a house ad on screen, the dark
/// theme, another language. They talk to the running game as a player's actions would not, so they exist for demos only.
/// </summary>
internal static class DemoCommands
{
    public static readonly IReadOnlyDictionary<string, string[]> Arguments = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["ad"] = new[] { "interstitial", "rewarded", "banner", "hide-banner", "click", "close" },
        ["theme"] = new[] { "light", "dark" },
        ["language"] = LocaleService.LANGUAGES.Select(language => language.Name).ToArray(),
    };

    public static void Run(string verb, string argument)
    {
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

            return;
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

            return;
        }

        if (IntegrationSubsystem.Instance?.AdsService is not AdsService { Network: HouseAdNetwork network } || IntegrationSubsystem.Instance.Settings is not { } settings)
        {
            Log.Warning("Script: there is no house-ad network to show an ad.");
            return;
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
                Log.Warning($"Script: no {argument} ad is loaded yet; wait longer after start.");
                break;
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
    }
}
