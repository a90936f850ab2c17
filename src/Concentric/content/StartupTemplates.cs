using System.Numerics;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The start-up loader and what it shows before the game: the splash and the loading logo.</summary>
public static class StartupTemplates
{
    public const string LOADER = "GameLoader";
    public const string SPLASH_SCREEN = "SplashScreen";
    public const string LOADING_LOGO = "LoadingLogo";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(LOADER, BuildLoader);
        runtime.Templates.Register(SPLASH_SCREEN, BuildSplash);
        runtime.Templates.Register(LOADING_LOGO, BuildLogo);
    }

    private static SceneObject BuildLoader()
    {
        var root = new SceneObject(LOADER);
        var loader = root.AddComponent<GameLoader>();
        loader.loadingLogoTemplate = LOADING_LOGO;
        loader.splashScreenTemplate = SPLASH_SCREEN;
        loader.viewsContainerTemplate = ViewTemplates.VIEWS_CONTAINER;
        return root;
    }

    /// <summary>The game's name on its accent colour; in the dark theme, the accent on the canvas colour.</summary>
    private static SceneObject BuildSplash()
    {
        var root = StartupScreen(SPLASH_SCREEN, ThemeToken.Accent);
        ViewKit.Themed(root.GetComponent<Image>()!, Theme.Light.Accent, Theme.Dark.Background);
        var (rings, dot) = ViewKit.Emblem(root, 320f, new Vector2(0f, -200f));
        foreach (var ring in rings)
        {
            ViewKit.Themed(ring, Theme.Light.OnAccent, Theme.Dark.Accent);
        }

        ViewKit.Themed(dot, Theme.Light.OnAccent, Theme.Dark.Accent);
        var title = ViewKit.Label(ViewKit.Box("Title", root, ViewKit.Center, new Vector2(984f, 128f), new Vector2(0f, 80f)),
            "ids_game_title", Theme.SCORE_SIZE, ThemeToken.OnAccent);
        ViewKit.Themed(title, Theme.Light.OnAccent, Theme.Dark.Ink);
        var tagline = ViewKit.Label(ViewKit.Box("Tagline", root, ViewKit.Center, new Vector2(984f, 112f), new Vector2(0f, 200f)),
            "ids_splash_tagline", Theme.BODY_SIZE, ThemeToken.OnAccent);
        ViewKit.Themed(tagline, Theme.Light.OnAccent, Theme.Dark.MutedInk);
        return root;
    }

    /// <summary>The emblem in the ring colours on the canvas colour, its rings lit by the loading animation.</summary>
    private static SceneObject BuildLogo()
    {
        var root = StartupScreen(LOADING_LOGO, null);
        var logo = root.AddComponent<LoadingLogo>();
        logo.fader = root.AddComponent<GroupFader>();
        logo._rings = ViewKit.ThemedEmblem(root, 360f, new Vector2(0f, -200f));
        ViewKit.Label(ViewKit.Box("Title", root, ViewKit.Center, new Vector2(984f, 96f), new Vector2(0f, 80f)),
            "ids_game_title", Theme.TITLE_SIZE, ThemeToken.Ink);
        ViewKit.Label(ViewKit.Box("Caption", root, ViewKit.Center, new Vector2(984f, 64f), new Vector2(0f, 180f)),
            "ids_loading", Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        return root;
    }

    /// <summary>A full-canvas start-up screen above the views, which take no taps through it; on the backdrop without a colour.</summary>
    private static SceneObject StartupScreen(string name, ThemeToken? background)
    {
        var root = new SceneObject(name).Stretch();
        root.AddComponent<Canvas>().SortingOrder = UiLayers.STARTUP;
        if (background is { } token)
        {
            ViewKit.Paint(root, token, takesInput: false);
        }
        else
        {
            ViewKit.Backdrop(root).RaycastTarget = false;
        }

        return root;
    }
}
