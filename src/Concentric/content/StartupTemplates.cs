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

    /// <summary>Shared by the splash and the loading logo, so that one fades into the other in place.</summary>
    public const float EMBLEM = 360f;
    public const float TITLE_Y = 80f;
    public const float TITLE_HEIGHT = 128f;

    /// <summary>The logo's caption, below the splash's tagline (which ends near 256), so the two never cross.</summary>
    public const float CAPTION_Y = 300f;

    public static readonly Vector2 EmblemCenter = new(0f, -200f);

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

    /// <summary>
    /// The game's name on its accent colour; in the dark theme, in the accent on the backdrop. The emblem and the
    /// name lie where the loading logo has its own, at the same sizes, so the cross-fade from one to the other
    /// changes their colours and doubles nothing; the tagline sits below where the logo's caption comes in.
    /// </summary>
    private static SceneObject BuildSplash()
    {
        // On the backdrop, as the logo is: the light theme covers it with the accent, the dark one shows it.
        var root = StartupScreen(SPLASH_SCREEN, null);
        var tint = ViewKit.Fill("Tint", root).AddComponent<Image>();
        tint.RaycastTarget = false;
        ViewKit.Themed(tint, Theme.Light.Accent, Color.Clear);
        var (rings, dot) = ViewKit.Emblem(root, EMBLEM, EmblemCenter);
        foreach (var ring in rings)
        {
            ViewKit.Themed(ring, Theme.Light.OnAccent, Theme.Dark.Accent);
        }

        ViewKit.Themed(dot, Theme.Light.OnAccent, Theme.Dark.Accent);
        var words = ViewKit.Fill("Words", root);
        var title = ViewKit.Label(ViewKit.Box("Title", words, ViewKit.Center, new Vector2(984f, TITLE_HEIGHT), new Vector2(0f, TITLE_Y)),
            "ids_game_title", Theme.SCORE_SIZE, ThemeToken.OnAccent);
        ViewKit.Themed(title, Theme.Light.OnAccent, Theme.Dark.Ink);
        var tagline = ViewKit.Label(ViewKit.Box("Tagline", words, ViewKit.Center, new Vector2(984f, 112f), new Vector2(0f, 200f)),
            "ids_splash_tagline", Theme.BODY_SIZE, ThemeToken.OnAccent);
        ViewKit.Themed(tagline, Theme.Light.OnAccent, Theme.Dark.MutedInk);
        var motion = root.AddComponent<SplashMotion>();
        motion.rings = rings.Select(ring => ring.SceneObject).Append(dot.SceneObject).ToArray();
        motion.words = words.AddComponent<GroupFader>();
        return root;
    }

    /// <summary>The emblem in the ring colours on the backdrop, its rings lit by the loading animation.</summary>
    private static SceneObject BuildLogo()
    {
        var root = StartupScreen(LOADING_LOGO, null);
        var logo = root.AddComponent<LoadingLogo>();
        logo.fader = root.AddComponent<GroupFader>();
        logo._rings = ViewKit.ThemedEmblem(root, EMBLEM, EmblemCenter);
        ViewKit.Label(ViewKit.Box("Title", root, ViewKit.Center, new Vector2(984f, TITLE_HEIGHT), new Vector2(0f, TITLE_Y)),
            "ids_game_title", Theme.SCORE_SIZE, ThemeToken.Ink);
        ViewKit.Label(ViewKit.Box("Caption", root, ViewKit.Center, new Vector2(984f, 64f), new Vector2(0f, CAPTION_Y)),
            "ids_loading", Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        return root;
    }

    /// <summary>A full-canvas start-up screen above the views, which take no taps through it; on the backdrop without a colour.</summary>
    private static SceneObject StartupScreen(string name, ThemeToken? background)
    {
        var root = new SceneObject(name).Stretch();
        root.AddComponent<Canvas>().SortingOrder = UiLayers.STARTUP;
        // The views, which set the backdrop for the game, come after the splash.
        root.AddComponent<CanvasBackground>();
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
