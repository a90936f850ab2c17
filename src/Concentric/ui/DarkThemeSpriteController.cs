/*
 * Sets the sprite of one image from two names, at initialization and again on each DarkThemeSwitch
 * notification, asking the options service for the mode each time.
 */
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Gives one image the picture of the current theme.</summary>
public class DarkThemeSpriteController : DIBehaviour
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public string? normalSprite;
    public string? darkSprite;
    public Image? graphic;

    protected override void OnAppInitialized()
    {
        // An image assigned beforehand wins over the lookup.
        graphic ??= SceneObject.GetComponent<Image>();
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => Apply());
        Apply();
    }

    private void Apply()
    {
        if (graphic != null)
        {
            graphic.Sprite = _gameOptionsService.DarkMode ? darkSprite : normalSprite;
        }
    }
}
