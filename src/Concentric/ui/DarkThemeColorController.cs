using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Recolours one widget with the theme: the colour it has in its template is its light colour,
/// <see cref="darkColor"/> its dark one.
/// </summary>
public class DarkThemeColorController : DIBehaviour
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public Color normalColor = Color.White;
    public Color darkColor = Color.White;
    public IGraphic? graphic;

    protected override void OnAppInitialized()
    {
        graphic ??= SceneObject.GetComponent<IGraphic>();
        if (graphic != null)
        {
            normalColor = graphic.Color;
        }

        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => Apply());
        Apply();
    }

    private void Apply()
    {
        if (graphic != null)
        {
            graphic.Color = _gameOptionsService.DarkMode ? darkColor : normalColor;
        }
    }
}
