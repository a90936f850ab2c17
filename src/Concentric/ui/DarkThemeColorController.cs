using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Gives a widget its light or dark colour; the template's colour is the light one.</summary>
public class DarkThemeColorController : DIBehaviour
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public Color normalColor = Color.White;

    public Color darkColor = Color.White;

    /// <summary>The image or text whose colour is set.</summary>
    public Component? graphic;

    protected override void OnAppInitialized()
    {
        normalColor = GetColor();
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => Apply());
        Apply();
    }

    public void Apply() => SetColor(_gameOptionsService.DarkMode ? darkColor : normalColor);

    private Color GetColor() => graphic switch
    {
        Image image => image.Color,
        Text text => text.Color,
        _ => normalColor,
    };

    private void SetColor(Color color)
    {
        switch (graphic)
        {
            case Image image:
                image.Color = color;
                break;
            case Text text:
                text.Color = color;
                break;
        }
    }
}
