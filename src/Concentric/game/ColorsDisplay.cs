using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The swatches of the colours the current level plays with. They are drawn again when a level is
/// completed or a game starts (restart, or new game or continue from the menu, which may change the level),
/// so a theme switch shows in them from then on.
/// </summary>
public class ColorsDisplay : DIBehaviour
{
    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public Image[] colorImages = Array.Empty<Image>();

    protected override void OnAppInitialized()
    {
        Subscribe(NotificationType.LevelComplete, (_, _) => UpdateColorsDisplay());
        Subscribe(NotificationType.RestartGame, (_, _) => UpdateColorsDisplay());
        Subscribe(NotificationType.PlayNewGame, (_, _) => UpdateColorsDisplay());
        Subscribe(NotificationType.PlayContinueGame, (_, _) => UpdateColorsDisplay());
        UpdateColorsDisplay();
    }

    public void UpdateColorsDisplay()
    {
        var colors = _playerDataService.LevelConfig?.NumberOfColors ?? 0;
        for (var i = 0; i < colorImages.Length; i++)
        {
            var shown = i < colors;
            colorImages[i].SceneObject.SetActive(shown);
            if (shown)
            {
                colorImages[i].Color = _gameSettings.GetRingColor(i, _gameOptionsService.DarkMode);
            }
        }
    }
}
