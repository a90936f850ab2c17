using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Paints the canvas behind everything in the theme's background colour, and follows the theme.</summary>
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
            renderer.Background = Theme.Current.Background;
        }
    }
}
