using System.Collections;
using System.Text.Json.Serialization;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Game;

/// <summary>
/// Runs the game in the game scene: answers the notifications of the screens, dialogs and services, keeps
/// the game state, starts, continues, restarts and loses games, completes levels, makes chips, runs the
/// boosters and the tutorial's boards, scores removals, and reports levels and stages. As soon as the
/// application is initialized it continues the saved game.
/// </summary>
public partial class GameController : DIBehaviour
{
    public enum GameState
    {
        Loader = 0,
        Menu = 1,
        Game = 2,
        Replay = 3,
        Lose = 4,
    }

    /// <summary>Stored and authored by name, so that reordering cannot remap a saved booster.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Booster>))]
    public enum Booster
    {
        Reroll = 0,
        RemoveColor = 1,
        UniversalColor = 2,
        Hammer = 3,
    }

    public const string START_NEW = "new";
    public const string START_CONTINUE = "continue";
    public const string START_RESTART = "restart";
    public const string RESULT_LOSE = "lose";
    public const string RESULT_RESTART = "restart";
    public const string RESULT_LEAVE = "leave";
    public const string RESULT_HINT_USED = "hint_used";
    public const string STAGE_DROPPED = "";
    public const string SETTINGS_CALLER = "GameScreen";
    public const string GAME_OVER_PLACEMENT = "game_over";

    /// <summary>Seconds of play without a dialog before a removal offers the congratulations.</summary>
    public const int CONGRATS_AFTER_SECONDS = 60;

    /// <summary>Every third congratulation unlocks the next booster.</summary>
    public const int CONGRATS_PER_UNLOCK = 3;

    public const int MAX_COMBO_PITCH_STEP = 6;
    public const float SECOND_RING_CHANCE = 0.6f;

    /// <summary>The newest colour waits until the board holds at most this many rings.</summary>
    public const int NEW_COLOR_MAX_RINGS = 10;

    /// <summary>From this many rings on, colours already on the board are drawn nine times in ten.</summary>
    public const int CROWDED_RINGS = 19;

    public const float BOARD_COLORS_CHANCE = 0.9f;

    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private IVibrationService _vibrationService = null!;
    [Inject] private ISoundService _soundService = null!;
    [Inject] private IDialogsService _dialogsService = null!;
    [Inject] private IGameOptionsService _gameOptionsService = null!;
    [Inject] private IVFXService _vfxService = null!;
    [Inject] private ITutorialService _tutorialService = null!;

    private readonly Action _onChipDrop;
    private readonly Action _onChipCancelDrop;
    private readonly Action _onUniversalChipDrop;
    private readonly Action<RemovedRingsInfo> _onRingsAmountRemoved;
    private GameSession? _session;

    /// <summary>Holds the board and the chip area; shown only while a game is shown (Game and Lose).</summary>
    public SceneObject gameBoard = null!;

    /// <summary>The chip's spawn point: every chip is created under it.</summary>
    public SceneObject spawner = null!;

    public Board board = null!;

    /// <summary>The HUD's root; the tutorial's hand is placed under it.</summary>
    internal SceneObject? _gameUI;

    /// <summary>Name of the tutorial hand's template.</summary>
    internal string _dragRingAnimation = "";

    private Chip? _currentChip;
    private string _levelStartType = "";
    private GameState _gameState = GameState.Loader;
    private bool _enterNewColor;
    private DragRingAnimation? _tutorialAnimation;

    // A stage is a random chip; only its drop or its reroll finishes it.
    private bool _stageStarted;

    public GameController()
    {
        _onChipDrop = OnChipDrop;
        _onChipCancelDrop = OnChipCancelDrop;
        _onUniversalChipDrop = OnUniversalChipDrop;
        _onRingsAmountRemoved = OnRingsAmountRemoved;
    }

    public GameState CurrentGameState
    {
        get => _gameState;
        set
        {
            if (value == _gameState)
            {
                return;
            }

            switch (value)
            {
                case GameState.Loader:
                    gameBoard.SetActive(false);
                    break;
                case GameState.Menu:
                    gameBoard.SetActive(false);
                    CloseView(ViewName.LevelListScreen);
                    CloseView(ViewName.ReplayScreen);
                    ShowView(ViewName.LevelListScreen, ViewCreationOptions.DisplayWithoutAnimation);
                    break;
                case GameState.Game:
                    gameBoard.SetActive(true);
                    CloseView(ViewName.LevelListScreen);
                    CloseView(ViewName.GameScreen);
                    CloseView(ViewName.ReplayScreen);
                    CloseView(ViewName.LoseDialog);
                    break;
                case GameState.Replay:
                    gameBoard.SetActive(false);
                    CloseView(ViewName.LevelListScreen);
                    CloseView(ViewName.ReplayScreen);
                    ShowView(ViewName.ReplayScreen, ViewCreationOptions.DisplayWithoutAnimation);
                    break;
                case GameState.Lose:
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(value), value, "Not a game state.");
            }

            _gameState = value;
        }
    }

    /// <summary>The chip on offer, or none between a drop and the next chip.</summary>
    public Chip? CurrentChip => _currentChip;

    public string LevelStartType => _levelStartType;

    /// <summary>The score and combo of the game, and the boosters it spends.</summary>
    public GameSession Session => _session ??= CreateSession();

    private LevelConfig Level => _playerDataService.LevelConfig
        ?? throw new InvalidOperationException("No level is configured; the game continues or starts a level first.");

    private static IAnalyticsService Analytics => IntegrationSubsystem.Instance.AnalyticsService;

    protected override void OnAppInitialized()
    {
        Analytics.Technical("06_StartGameMainMenu", _playerDataService.IsFirstLaunch, AnalyticType.All);
        Subscribe(NotificationType.GameScreenBackToMenu, (_, _) => OnGameScreenBackToMenuHandler());
        Subscribe(NotificationType.SettingsDialog, (_, p) => ShowView(ViewName.SettingsDialog, ViewCreationOptions.None, p?.Data));
        Subscribe(NotificationType.PlayNewGame, (_, _) => OnPlayNewGameHandler());
        Subscribe(NotificationType.PlayContinueGame, (_, _) => OnPlayContinueGameHandler());
        Subscribe(NotificationType.RestartGame, (_, _) => OnRestartGameHandler());
        Subscribe(NotificationType.UpdatedLevelProgress, (_, _) => UpdatedLevelProgress());
        Subscribe(NotificationType.BoosterClick, (_, p) => OnBoosterClick(BoosterOf(p)));
        Subscribe(NotificationType.BoosterUsed, (_, p) => OnBoosterUsed(BoosterOf(p)));
        Subscribe(NotificationType.LevelComplete, (_, _) => LevelComplete());
        Subscribe(NotificationType.BoosterReceived, (_, p) => AddBooster(BoosterOf(p), 1));
        Subscribe(NotificationType.DarkThemeSwitch, (_, _) => OnDarkThemeSwitchHandler());
        Subscribe(NotificationType.ChipHoldSelectedStateChanged, (_, p) => OnChipHoldSelectedStateChangedHandler(p?.Data is true));
        Subscribe(NotificationType.TutorialStageUpdate, (_, p) => UpdateTutorialStage(p?.Data is TutorialStage stage ? stage : _tutorialService.TutorialStage));
        Subscribe(NotificationType.CompleteTutorial, (_, _) => _playerDataService.CongratsTimer = 0);
        _playerDataService.IsNeedToShowRateUsDialog = true;
        Analytics.Technical("07_EndGameMainMenu", _playerDataService.IsFirstLaunch, AnalyticType.All);
        if (_playerDataService.IsFirstLaunch)
        {
            _playerDataService.IsFirstLaunch = false;
            _playerDataService.FirstLaunchTimeStamp = TimeUtils.GetTimestamp("s");
        }

        _playerDataService.SessionsCount = Saturating.Add(_playerDataService.SessionsCount, 1);
        Dispatch(NotificationType.UiBlockingOperationEnd);
        Dispatch(NotificationType.PlayContinueGame);
    }

    protected override void Start() => UpdateTutorialStage(_tutorialService.TutorialStage);

    protected override void OnApplicationQuit() => ReportLevelFinish(RESULT_LEAVE);

    // ---- starting, restarting and losing ----

    public void StartGame(string startType)
    {
        if (_gameState == GameState.Game)
        {
            return;
        }

        _levelStartType = startType;
        Session.Start();
        _enterNewColor = false;
        CurrentGameState = GameState.Game;
        if (startType != START_CONTINUE)
        {
            _playerDataService.LevelTime = 0;
            _playerDataService.LevelStartedCount = Saturating.Add(_playerDataService.LevelStartedCount, 1);
        }

        _playerDataService.LevelSessionCount = Saturating.Add(_playerDataService.LevelSessionCount, 1);
        ReportLevelStart(startType);
        StartTask(BuildBoard());
    }

    private IEnumerator BuildBoard()
    {
        yield return WaitForStarted();
        board.Init();
        board.OnRingsAmountRemoved = _onRingsAmountRemoved;
        if (_tutorialService.TutorialStage == TutorialStage.Done)
        {
            CreateChip(_playerDataService.GameBoardData.spawnChipData != null, false);
        }
        else
        {
            CreateTutorialScenario();
        }
    }

    public void ResetPlayerData()
    {
        _playerDataService.LevelNumber = 1;
        _playerDataService.PlayerScore = 0;
        _playerDataService.PlayerMoves = 0;
        _playerDataService.LevelProgress = 0;
        _playerDataService.CongratsTimer = 0;
        _playerDataService.CongratsCount = 0;
        _playerDataService.ChipsCreated = 0;
        SetLevel(_gameSettings.GetLevelConfigByLevelNumber(1));
        _playerDataService.ResetGameBoardData();
    }

    /// <summary>Takes the rings and the chip off the screen; the saved board stays for the next start.</summary>
    public void ClearGameBoard()
    {
        board.Clear();
        ClearChip();
    }

    public void Lose()
    {
        ReportLevelFinish(RESULT_LOSE);
        _gameState = GameState.Lose;
        _soundService.PlaySound(Sounds.GameOver, false, false, 1f);
        ShowView(ViewName.LoseDialog);
        ResetPlayerData();
        IntegrationSubsystem.Instance.AdsService.ShowVideo(false, GAME_OVER_PLACEMENT, null, false);
    }

    private void OnGameScreenBackToMenuHandler()
    {
        if (_gameState != GameState.Menu)
        {
            CurrentGameState = GameState.Menu;
            ClearGameBoard();
        }
    }

    private void OnPlayNewGameHandler()
    {
        ResetPlayerData();
        StartGame(START_NEW);
    }

    private void OnPlayContinueGameHandler()
    {
        SetLevel(_gameSettings.GetLevelConfigByLevelNumber(_playerDataService.LevelNumber));
        StartGame(START_CONTINUE);
    }

    private void OnRestartGameHandler()
    {
        ReportLevelFinish(RESULT_RESTART);
        CloseView(ViewName.SettingsDialog);
        ClearGameBoard();
        CurrentGameState = GameState.Loader;
        ResetPlayerData();
        StartGame(START_RESTART);
    }

    private void SetLevel(LevelConfig? config)
    {
        _playerDataService.LevelConfig = config;
        _playerDataService.LevelProgressNext = config?.CompleteProgress ?? 0;
    }

    // ---- levels ----

    public void UpdatedLevelProgress()
    {
        if (_playerDataService.LevelProgress >= _playerDataService.LevelProgressNext)
        {
            Dispatch(NotificationType.LevelComplete);
        }

        Dispatch(NotificationType.GameScreenUpdateLevelProgress);
    }

    /// <summary>The next level: surplus progress carries over, the board stays, and its newest colour is introduced.</summary>
    public void LevelComplete()
    {
        _playerDataService.LevelCompletedCount = Saturating.Add(_playerDataService.LevelCompletedCount, 1);
        if (_playerDataService.LevelNumber >= _gameSettings.levels.Length)
        {
            return;
        }

        // Only a level actually left: on the last level every removal past its target completes it again.
        _soundService.PlaySound(Sounds.LevelCompleted, false, false, 1f);

        _playerDataService.LevelNumber += 1;
        var config = _gameSettings.GetLevelConfigByLevelNumber(_playerDataService.LevelNumber)
            ?? throw new InvalidOperationException($"The level list has no level {_playerDataService.LevelNumber}.");
        _playerDataService.LevelProgress -= _playerDataService.LevelProgressNext;
        SetLevel(config);
        _enterNewColor = true;
        _playerDataService.MarkGameBoardDirty();
        var newColor = _gameSettings.GetRingColor(config.NumberOfColors - 1, _gameOptionsService.DarkMode);
        ShowView(ViewName.NewColorDialog, ViewCreationOptions.None, newColor);
    }

    // ---- scoring ----

    /// <summary>The board's report of an evaluation: its effects, then its score.</summary>
    public void OnRingsAmountRemoved(RemovedRingsInfo removedRingsInfo)
    {
        if (removedRingsInfo.RemovedRingsAmount > 0)
        {
            _vfxService.ShowRemovedRingsVFX(removedRingsInfo, false);
        }

        Session.Score(removedRingsInfo.RemovedRingsAmount);
    }

    private GameSession CreateSession()
    {
        var session = new GameSession(_playerDataService);
        session.Scored += OnScored;
        session.BoosterUsed += ReportBoosterUsed;
        return session;
    }

    /// <summary>A removing drop: the combo's rising note, a shake, and a dialog when one is due.</summary>
    private void OnScored(int removedRings, int combo)
    {
        _soundService.PlaySoundPitchProgression(Sounds.Combo, Math.Min(combo - 1, MAX_COMBO_PITCH_STEP));
        _vibrationService.VibrateMedium();
        if (_playerDataService.CanShowRateUs())
        {
            ShowRateUsDialog();
        }
        else if (_playerDataService.CongratsTimer > CONGRATS_AFTER_SECONDS)
        {
            ShowCongratsDialog();
        }
    }

    public void ShowRateUsDialog()
    {
        if (!_dialogsService.IsDisplayingDialog)
        {
            ShowView(ViewName.RateUsDialog);
        }
    }

    public void ShowCongratsDialog()
    {
        if (_dialogsService.IsDisplayingDialog && _tutorialService.TutorialStage != TutorialStage.Done)
        {
            return;
        }

        _playerDataService.CongratsTimer = 0;
        _playerDataService.CongratsCount = Saturating.Add(_playerDataService.CongratsCount, 1);
        if (_playerDataService.CongratsCount % CONGRATS_PER_UNLOCK == 0 && UnlockNextBooster(out var booster))
        {
            AddBooster(booster, 1);
            ShowView(ViewName.UnlockBoosterDialog, ViewCreationOptions.None, booster);
            return;
        }

        ShowView(ViewName.CongratsDialog, ViewCreationOptions.None, _playerDataService.GetRandomUnlockedBooster());
    }

    /// <summary>The first booster of the unlock order that the player does not have yet.</summary>
    public bool UnlockNextBooster(out Booster booster)
    {
        foreach (var candidate in _gameSettings.boosterUnlockOrder)
        {
            if (!_playerDataService.IsBoosterUnlocked(candidate))
            {
                booster = candidate;
                return true;
            }
        }

        booster = Booster.Reroll;
        return false;
    }

    // ---- theme ----

    private void OnDarkThemeSwitchHandler()
    {
        var dark = _gameOptionsService.DarkMode;
        foreach (var holder in board.boardHolders)
        {
            for (var slot = 1; slot < holder.rings.Length; slot++)
            {
                if (holder.HasRingWithSize(slot))
                {
                    Recolor(holder.rings[slot]!, dark);
                }
            }
        }

        if (_currentChip != null)
        {
            for (var slot = 1; slot < _currentChip.rings.Length; slot++)
            {
                if (_currentChip.rings[slot] is { } ring)
                {
                    Recolor(ring, dark);
                }
            }
        }
    }

    /// <summary>A ring still fading in keeps its fade; only the hue changes.</summary>
    private void Recolor(Ring ring, bool dark) =>
        ring.SetColor(_gameSettings.GetRingColor(ring.colorIndex, dark).WithAlpha(ring.image.Color.A));

    private void OnChipHoldSelectedStateChangedHandler(bool state)
    {
        if (_currentChip != null)
        {
            board.HighlightPlaceableHolders(state, _currentChip);
        }
    }

    // ---- views ----

    private void ShowView(ViewName viewName, ViewCreationOptions options = ViewCreationOptions.None, object? data = null) =>
        Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(viewName, options, data));

    private void CloseView(ViewName viewName) =>
        Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(viewName, instant: true));

    private static Booster BoosterOf(NotificationParams? notificationParams) => notificationParams?.Data switch
    {
        Booster booster => booster,
        int number when Enum.IsDefined((Booster)number) => (Booster)number,
        var other => throw new ArgumentException($"A booster notification carries '{other}' instead of a booster.", nameof(notificationParams)),
    };
}
