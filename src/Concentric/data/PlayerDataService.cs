using System.Collections;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Data;

/// <summary>
/// Keeps the player's progress and the saved board. Some values are cached and written through on
/// every set, some are read and written on every access, a few live in memory only.
/// </summary>
[InjectionAlias(typeof(IPlayerDataService))]
public class PlayerDataService : Service, IPlayerDataService
{
    public const int RATE_US_TUTORIAL_DELAY = 60;
    public const int RATE_US_MIN_DESTROYS = 10;
    public const int RATE_US_INTERVAL = 86400;

    private static readonly GameController.Booster[] _boosterKinds = Enum.GetValues<GameController.Booster>();

    [Inject] private IPreferenceService _preferenceService = null!;
    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private ITutorialService _tutorialService = null!;

    private int _levelNumber;
    private int _playerScore;
    private int _totalDestroys;
    private int _playerMoves;
    private int _levelProgress;
    // Counted per run: the stored count is written for the record, never read back.
    private int _chipsCreated;
    private int[]? _boosters;
    private bool[]? _boostersAvailability;
    private int[]? _boostersUsedOnLevel;
    private List<int> _allLevels = new();
    private Func<string>? _boardText;
    private bool _boardDirty;

    public int LevelNumber
    {
        get => _levelNumber;
        set
        {
            _levelNumber = value;
            _preferenceService.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, value);
            Dispatch(NotificationType.GameScreenUpdateLevelNumber);
        }
    }

    public int PlayerScore
    {
        get => _playerScore;
        set
        {
            _playerScore = value;
            if (value > BestScore)
            {
                BestScore = value;
                _preferenceService.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, value);
                Dispatch(NotificationType.GameScreenUpdatePlayerBestScore);
            }

            _preferenceService.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, value);
            Dispatch(NotificationType.GameScreenUpdatePlayerScore);
        }
    }

    public int BestScore { get; private set; }

    public int LevelProgress
    {
        get => _levelProgress;
        set
        {
            _levelProgress = value;
            _preferenceService.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, value);
            Dispatch(NotificationType.UpdatedLevelProgress);
        }
    }

    public int TotalDestroys
    {
        get => _totalDestroys;
        set
        {
            _totalDestroys = value;
            _preferenceService.SetInt(PreferenceKeys.TOTAL_DESTROYS, value);
        }
    }

    public int PlayerMoves
    {
        get => _playerMoves;
        set
        {
            _playerMoves = value;
            _preferenceService.SetInt(PreferenceKeys.PLAYER_LAST_MOVE, value);
        }
    }

    public int LevelProgressNext { get; set; }

    public int ChipsCreated
    {
        get => _chipsCreated;
        set
        {
            _chipsCreated = value;
            _preferenceService.SetInt(PreferenceKeys.PLAYER_CHIPS_CREATED, value);
        }
    }

    public LevelConfig? LevelConfig { get; set; }

    public GameBoardData GameBoardData { get; set; } = new();

    public int SessionTime { get; set; }

    public int CongratsTimer { get; set; }

    public int StageTime { get; set; }

    public int LevelTime
    {
        get => _preferenceService.GetInt(PreferenceKeys.LEVEL_TIME, 0);
        set => _preferenceService.SetInt(PreferenceKeys.LEVEL_TIME, value);
    }

    public int CongratsCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.CONGRATS_COUNT, 0);
        set => _preferenceService.SetInt(PreferenceKeys.CONGRATS_COUNT, value);
    }

    public IReadOnlyList<int> AllLevels => _allLevels;

    public bool IsNeedToShowRateUsDialog
    {
        get => _preferenceService.GetBool(PreferenceKeys.IS_SHOW_RATE_DIALOG, false);
        set => _preferenceService.SetBool(PreferenceKeys.IS_SHOW_RATE_DIALOG, value);
    }

    public bool IsGameRated
    {
        get => _preferenceService.GetBool(PreferenceKeys.IS_RATE_GAME, false);
        set => _preferenceService.SetBool(PreferenceKeys.IS_RATE_GAME, value);
    }

    /// <summary>The store holds the negation, so a fresh install reads as the first launch.</summary>
    public bool IsFirstLaunch
    {
        get => !_preferenceService.GetBool(PreferenceKeys.IS_FIRST_LAUNCH, false);
        set => _preferenceService.SetBool(PreferenceKeys.IS_FIRST_LAUNCH, !value);
    }

    public int FirstLaunchTimeStamp
    {
        get => _preferenceService.GetInt(PreferenceKeys.FIRST_LAUNCH_TIMESTAMP, 0);
        set => _preferenceService.SetInt(PreferenceKeys.FIRST_LAUNCH_TIMESTAMP, value);
    }

    public int SessionsCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.SESSIONS_COUNT, 0);
        set => _preferenceService.SetInt(PreferenceKeys.SESSIONS_COUNT, value);
    }

    public int ShowRateUsTimeStamp
    {
        get => _preferenceService.GetInt(PreferenceKeys.SHOW_RATE_US_TIMESTAMP, 0);
        set => _preferenceService.SetInt(PreferenceKeys.SHOW_RATE_US_TIMESTAMP, value);
    }

    public int ShowRateUsCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.RATE_US_SHOW_COUNT, 0);
        set => _preferenceService.SetInt(PreferenceKeys.RATE_US_SHOW_COUNT, value);
    }

    public int LevelCompletedCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.LEVEL_COMPLETED_COUNT, 0);
        set => _preferenceService.SetInt(PreferenceKeys.LEVEL_COMPLETED_COUNT, value);
    }

    public int LevelStartedCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.LEVEL_COUNT, 0);
        set
        {
            LevelSessionCount = 0;
            _preferenceService.SetInt(PreferenceKeys.LEVEL_COUNT, value);
        }
    }

    public int LevelSessionCount
    {
        get => _preferenceService.GetInt(PreferenceKeys.LEVEL_SESSION_COUNT, 0);
        set => _preferenceService.SetInt(PreferenceKeys.LEVEL_SESSION_COUNT, value);
    }

    public bool IsGdprApplied
    {
        get => _preferenceService.GetBool(PreferenceKeys.IS_GDPR_APPLIED, false);
        set => _preferenceService.SetBool(PreferenceKeys.IS_GDPR_APPLIED, value);
    }

    public override void Run()
    {
        Load();
        StartTask(SaveBoardAtFrameEnd());
        base.Run();
    }

    public void MarkGameBoardDirty() => _boardDirty = true;

    /// <summary>The one place the board is written: at the end of a frame that changed it, before the store saves.</summary>
    private IEnumerator SaveBoardAtFrameEnd()
    {
        while (true)
        {
            yield return WaitEndOfFrame.Instance;
            SaveDirtyGameBoard();
        }
    }

    private void SaveDirtyGameBoard()
    {
        if (_boardDirty)
        {
            _boardDirty = false;
            SaveGameBoardData();
        }
    }

    // Quitting or pausing may end the run before another frame ends.
    protected override void OnApplicationQuit() => SaveDirtyGameBoard();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveDirtyGameBoard();
        }
    }

    private void Load()
    {
        BestScore = _preferenceService.GetInt(PreferenceKeys.PLAYER_BEST_SCORE, 0);
        LevelNumber = _preferenceService.GetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 1);
        PlayerScore = _preferenceService.GetInt(PreferenceKeys.PLAYER_LAST_SCORE, 0);
        LevelProgress = _preferenceService.GetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 0);
        _totalDestroys = _preferenceService.GetInt(PreferenceKeys.TOTAL_DESTROYS, 0);

        LoadBoosters();

        var config = _gameSettings.GetLevelConfigByLevelNumber(LevelNumber);
        if (config == null && _gameSettings.levels.Length > 0)
        {
            // A level the game does not have (a damaged store, or a shorter level list after an update).
            var level = Math.Clamp(LevelNumber, 1, _gameSettings.levels.Length);
            LogWarning("The stored level {0} does not exist; continuing at level {1}.", LevelNumber, level);
            LevelNumber = level;
            config = _gameSettings.GetLevelConfigByLevelNumber(level);
        }

        LevelProgressNext = config?.CompleteProgress ?? 0;
        if (config != null && LevelNumber < _gameSettings.levels.Length && LevelProgress >= LevelProgressNext)
        {
            // Reaching the target leaves the level at once, so a level that is not the last never keeps it.
            var progress = Math.Max(0, LevelProgressNext - 1);
            LogWarning("The stored \"{0}\" is {1}, at or past the target {2} of level {3}; {4} is used.",
                PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, LevelProgress, LevelProgressNext, LevelNumber, progress);
            LevelProgress = progress;
        }

        _allLevels = _gameSettings.levels.Select(level => level.Id).ToList();
        LoadGameBoardData();
    }

    private void LoadBoosters()
    {
        _boosters = new int[_boosterKinds.Length];
        _boostersAvailability = new bool[_boosterKinds.Length];
        _boostersUsedOnLevel = new int[_boosterKinds.Length];
        foreach (var booster in _boosterKinds)
        {
            var i = (int)booster;
            _boosters[i] = _preferenceService.GetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 0);
            _boostersAvailability[i] = _preferenceService.GetBool(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), false);
            _boostersUsedOnLevel[i] = _preferenceService.GetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_USE_COUNT, booster), 0);
        }
    }

    public void AddBooster(GameController.Booster booster, int amount)
    {
        if (_boosters == null)
        {
            LoadBoosters();
        }

        var i = (int)booster;
        // A count edited up to the largest int must not wrap around to a negative one.
        _boosters![i] = Saturating.Add(_boosters[i], amount);
        if (amount < 0)
        {
            _boostersUsedOnLevel![i] = Saturating.Add(_boostersUsedOnLevel[i], 1);
            _preferenceService.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_USE_COUNT, booster), _boostersUsedOnLevel[i]);
        }

        if (_boosters[i] < 0)
        {
            _boosters[i] = 0;
            LogError("{0} booster is less than zero.", booster);
        }

        _preferenceService.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), _boosters[i]);
        _boostersAvailability![i] = true;
        _preferenceService.SetBool(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), true);
        Dispatch(NotificationType.GameScreenUpdateBoosterCount);
        Log("{0} booster count = {1}.", booster, _boosters[i]);
    }

    public int BoosterCount(GameController.Booster booster)
    {
        if (_boosters == null)
        {
            LoadBoosters();
        }

        return _boosters![(int)booster];
    }

    public int BoosterUseCount(GameController.Booster booster)
    {
        if (_boostersUsedOnLevel == null)
        {
            LoadBoosters();
        }

        return _boostersUsedOnLevel![(int)booster];
    }

    public GameController.Booster GetRandomUnlockedBooster()
    {
        var unlocked = _boosterKinds.Where(IsBoosterUnlocked).ToList();
        return unlocked.Count == 0 ? GameController.Booster.Reroll : unlocked[Rng.Range(0, unlocked.Count)];
    }

    public bool IsBoosterUnlocked(GameController.Booster booster)
    {
        if (_boostersAvailability == null)
        {
            LoadBoosters();
        }

        return _boostersAvailability![(int)booster];
    }

    /// <summary>The board changes with every ring, so its text is written only when the store reads or saves it.</summary>
    public void SaveGameBoardData() =>
        _preferenceService.SetStringSource(PreferenceKeys.LEVEL_GAME_BOARD_DATA, _boardText ??= () => GameBoardText.Write(GameBoardData));

    public void LoadGameBoardData()
    {
        var text = _preferenceService.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, "");
        if (text.Length == 0)
        {
            ResetGameBoardData();
            return;
        }

        var colorCount = Math.Min(_gameSettings.colors.Count, _gameSettings.darkThemeColors.Count);
        var status = GameBoardText.Read(text, _gameSettings.numberOfRings, colorCount, out var board, out var problem);
        GameBoardData = board;
        if (status == BoardTextStatus.Read)
        {
            return;
        }

        var copy = DamagedText.KeepAside(Runtime.Platform.DataFolder, PreferenceKeys.LEVEL_GAME_BOARD_DATA, text);
        if (status == BoardTextStatus.Damaged)
        {
            LogWarning("The stored board \"{0}\" cannot be read ({1}); the game starts on an empty board. A copy is at '{2}'.",
                PreferenceKeys.LEVEL_GAME_BOARD_DATA, problem, copy);
        }
        else
        {
            LogWarning("The stored board \"{0}\" held entries outside the {1} colours or {2} slots; those slots are empty now. A copy is at '{3}'.",
                PreferenceKeys.LEVEL_GAME_BOARD_DATA, colorCount, _gameSettings.numberOfRings, copy);
        }

        MarkGameBoardDirty();
    }

    public void ResetGameBoardData()
    {
        GameBoardData = new GameBoardData(_gameSettings.numberOfRings);
        MarkGameBoardDirty();
    }

    public bool CanShowRateUs()
    {
        var now = TimeUtils.GetTimestamp("s");
        return _tutorialService.TutorialStage == TutorialStage.Done
            && !IsGameRated
            && now - _tutorialService.TutorialOverTimeStamp > RATE_US_TUTORIAL_DELAY
            && TotalDestroys > RATE_US_MIN_DESTROYS
            && now - ShowRateUsTimeStamp > RATE_US_INTERVAL;
    }
}
