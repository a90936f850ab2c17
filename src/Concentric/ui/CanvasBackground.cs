using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Paints the canvas and the letterbox bars with the theme's backdrop, and follows the theme.</summary>
public class CanvasBackground : DIBehaviour
{
    protected override void OnAppInitialized()
    {
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => Apply());
        Apply();
    }

    private void Apply()
    {
        if (Runtime.GetSystem<SceneRenderer>() is { } renderer)
        {
            renderer.Backdrop = Theme.Current.Backdrop;
        }
    }
}
