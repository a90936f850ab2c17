using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.UI;

/// <summary>The menu: go on with the game, start a new one, the list of levels, and the settings.</summary>
public class LevelListScreen : BaseViewController
{
    public const string SETTINGS_CALLER = "MainMenu";

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;

    private LevelConfig[] _data = Array.Empty<LevelConfig>();

    public Button? newGameButton;
    public Button? continueButton;
    public Button? settingsButton;
    public List<LevelListItem> levelItems = new();

    /// <summary>The levels the list shows, from the game settings.</summary>
    public IReadOnlyList<LevelConfig> Levels => _data;

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        _data = _gameSettings.levels;
        newGameButton?.OnClick.AddListener(() => Dispatch(NotificationType.PlayNewGame));
        continueButton?.OnClick.AddListener(() => Dispatch(NotificationType.PlayContinueGame));
        settingsButton?.OnClick.AddListener(() => Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(SETTINGS_CALLER)));
        foreach (var item in levelItems)
        {
            var level = item.level;
            item.button?.OnClick.AddListener(() => Dispatch(NotificationType.LevelListLevelStart, NotificationParams.Get(level)));
            item.SetState(level < _playerDataService.LevelNumber ? LevelListItemState.Played
                : level == _playerDataService.LevelNumber ? LevelListItemState.Current
                : LevelListItemState.Locked);
        }
    }

    /// <summary>The menu is reached from the game, so Esc goes back to it as the continue button does.</summary>
    public override void OnBackKey() => continueButton?.Press();
}
