using Concentric.Engine;

namespace Concentric.UI;

/// <summary>The root of the views: its five layers, bottom to top, that the dialogs service places views in.</summary>
public class ViewsContainer : Component
{
    public SceneObject? ScreensLayer;
    public SceneObject? WidgetsLayer;
    public SceneObject? DialogsLayer;
    public SceneObject? LoaderLayer;
    public SceneObject? LockerLayer;

    /// <summary>The container's canvas: its sorting order lifts the views above the start-up screens.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The container's fader: its alpha shows or hides every view at once.</summary>
    public GroupFader? Fader => GetComponent<GroupFader>();
}
