using System.Numerics;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The templates of the view framework: the container of the five layers, the shroud, the UI locker and
/// the loading screen. The settings link view names to templates by these names.
/// </summary>
public static class ViewTemplates
{
    public const string VIEWS_CONTAINER = "ViewsContainer";
    public const string SHROUD = "Shroud";
    public const string UI_LOCKER = "UILocker";
    public const string LOADING_SCREEN = "LoadingScreen";
    public const string LOCKER_PUCK = "Puck";

    /// <summary>The locker stays clear for blocks shorter than this; a longer one shows its wheel.</summary>
    public const float LOCKER_WHEEL_DELAY = 0.6f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(VIEWS_CONTAINER, BuildViewsContainer);
        runtime.Templates.Register(SHROUD, BuildShroud);
        runtime.Templates.Register(UI_LOCKER, BuildLocker);
        runtime.Templates.Register(LOADING_SCREEN, BuildLoadingScreen);
    }

    private static SceneObject BuildViewsContainer()
    {
        var root = new SceneObject(VIEWS_CONTAINER).Stretch();
        root.AddComponent<Canvas>().SortingOrder = UiLayers.VIEWS;
        // Clear until the loader shows the views: the start-up's locker takes taps unseen.
        root.AddComponent<GroupFader>().Alpha = 0f;
        root.AddComponent<CanvasBackground>();
        var container = root.AddComponent<ViewsContainer>();
        var layers = UiLayers.Names.Select(name => ViewKit.Fill(name, root)).ToArray();
        container.ScreensLayer = layers[(int)ViewType.Screen];
        container.WidgetsLayer = layers[(int)ViewType.Widget];
        container.DialogsLayer = layers[(int)ViewType.Dialog];
        container.LoaderLayer = layers[(int)ViewType.Loader];
        container.LockerLayer = layers[(int)ViewType.Locker];
        return root;
    }

    private static SceneObject BuildShroud()
    {
        var root = new SceneObject(SHROUD).Stretch();
        var group = root.AddComponent<GroupFader>();
        var image = root.AddComponent<Image>();
        image.Color = Color.Clear;
        var button = root.AddComponent<Button>();
        // The backdrop itself does not light up under the mouse.
        button.HoverTint = Color.White;
        button.PressedTint = Color.White;
        var shroud = root.AddComponent<Shroud>();
        shroud.button = button;
        shroud.shroudGroup = group;
        shroud.shroudImage = image;
        return root;
    }

    private static SceneObject BuildLocker()
    {
        var root = new SceneObject(UI_LOCKER).Stretch();
        root.AddComponent<UILocker>();
        // Clear, but it takes every tap.
        root.AddComponent<Image>().Color = Color.Clear;

        const float PUCK = 176f;
        var puck = ViewKit.Box(LOCKER_PUCK, root, ViewKit.Center, new Vector2(PUCK, PUCK), Vector2.Zero);
        var fader = puck.AddComponent<GroupFader>();
        fader.Alpha = 0f;
        var shadow = ViewKit.Box(ViewKit.SHADOW_NAME, puck, ViewKit.Center, new Vector2(PUCK, PUCK), new Vector2(0f, Theme.SHADOW_OFFSET));
        ViewKit.Paint(shadow, ThemeToken.Shadow, ImageShape.Circle, takesInput: false);
        ViewKit.Paint(ViewKit.Fill("Face", puck), ThemeToken.Surface, ImageShape.Circle, takesInput: false);
        ViewKit.Wheel(ViewKit.Box("Wheel", puck, ViewKit.Center, new Vector2(112f, 112f), Vector2.Zero));
        fader.TweenAlpha(1f, 0.25f).SetDelay(LOCKER_WHEEL_DELAY).SetUpdate(true);
        return root;
    }

    private static SceneObject BuildLoadingScreen()
    {
        var view = ViewKit.ViewRoot<WheelLoader>(LOADING_SCREEN, ViewType.Loader);
        var root = view.SceneObject;
        // A full-screen loader fades; it does not grow from a point.
        view.animScale = false;
        ViewKit.Backdrop(ViewKit.Fill("Background", root));
        ViewKit.Wheel(ViewKit.Box("Wheel", root, ViewKit.Center, new Vector2(160f, 160f), Vector2.Zero));
        ViewKit.Label(ViewKit.Box("Caption", root, ViewKit.Center, new Vector2(Theme.DIALOG_WIDTH, 64f), new Vector2(0f, 160f)),
            "ids_loading", Theme.BODY_SIZE, ThemeToken.MutedInk);
        return root;
    }
}
