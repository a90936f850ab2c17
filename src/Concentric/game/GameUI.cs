using System.Collections;
using System.Globalization;
using System.Numerics;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;
using Concentric.Utils;

namespace Concentric.Game;

/// <summary>
/// The HUD of the game scene: score and best score, the boosters, the settings and help buttons. It keeps
/// the play clocks and the congratulation timer, and lifts a booster (and the chip, when the booster
/// needs it) above the dimming layer while the booster waits for a holder or the tutorial points at it.
/// </summary>
public class GameUI : DIBehaviour
{
    public const string SETTINGS_LOG = "Dispatching settings dialog";
    public const string SETTINGS_CALLER = "GameScreen";

    /// <summary>The board is saved every this many seconds of the session.</summary>
    public const int SAVE_EVERY_SECONDS = 10;

    [Inject] private IPlayerDataService _playerDataService = null!;
    [Inject] private ISoundService _soundService = null!;
    [Inject] private ITutorialService _tutorialService = null!;

    public GroupFader? topPanelFader;
    public Text? playerScoreText;
    public IconWithText? bestScoreText;

    /// <summary>The first one is the button the Reroll step of the tutorial lifts.</summary>
    public List<BoosterButton> boosters = new();

    /// <summary>Above the dimming layer; shown while something is lifted. It shares the rect of <see cref="_boostersPanel"/>.</summary>
    public SceneObject highlightedBoosterPanel = null!;

    public SceneObject bottomPanel = null!;
    public SceneObject _chipHolder = null!;
    public SceneObject _gameBoardShroud = null!;
    public SceneObject _boostersPanel = null!;

    /// <summary>The clocks' one wait, shared: its deadline is taken when it is yielded, so a tick costs nothing.</summary>
    public static readonly WaitGameSeconds OneSecond = new(1f);

    private TaskHandle? _levelTimerTask;
    private CongratsSecond? _congratsSecond;
    private BoosterButton? _selectedBooster;

    // Where the chip area sat in the bottom panel, to put it back exactly.
    private Placement? _chipHolderPlacement;

    /// <summary>The congratulation timer is counting.</summary>
    public bool IsCongratsTimerRunning => _levelTimerTask is { IsRunning: true } && _congratsSecond is { Paused: false };

    /// <summary>Whether a pointer can reach the button: on the lifted panel while one is shown, else in the shown booster row.</summary>
    /// <summary>The top row's help button and the level band's way to the menu, for their keys.</summary>
    public Button? helpButton;

    public Button? menuButton;

    public bool IsReachable(BoosterButton button)
    {
        var parent = button.SceneObject.Parent;
        return highlightedBoosterPanel.ActiveSelf ? parent == highlightedBoosterPanel : parent == _boostersPanel && _boostersPanel.ActiveSelf;
    }

    protected override void OnAppInitialized()
    {
        ShowPlayerScore();
        ShowBestScore();
        Subscribe(NotificationType.GameScreenUpdatePlayerScore, (_, _) => ShowPlayerScore());
        Subscribe(NotificationType.GameScreenUpdatePlayerBestScore, (_, _) => ShowBestScore());
        TopPanelFade.Follow(this, topPanelFader);
        Subscribe(NotificationType.BlockBoosterPanel, (_, p) => OnBlockBoosterPanel(p?.Data));
        Subscribe(NotificationType.UnblockBoosterPanel, (_, _) => OnUnblockBoosterPanel());
        Subscribe(NotificationType.DisplayingDialogStateChanged, (_, p) => OnDisplayingDialogStateChanged(p?.Data is true));
        Subscribe(NotificationType.TutorialStageUpdate, (_, p) => UpdateTutorialUI(p?.Data is TutorialStage stage ? stage : _tutorialService.TutorialStage));
        StartTask(SessionClock(_playerDataService, countsLevelTime: true));
        StartCongratsTimer();
        UpdateTutorialUI(_tutorialService.TutorialStage);
        IntegrationSubsystem.Instance?.AdsService.ShowBanner();
    }

    public void OnSettingsClick()
    {
        App.Log(SETTINGS_LOG);
        Dispatch(NotificationType.SettingsDialog, NotificationParams.Get(SETTINGS_CALLER));
    }

    public void OnHelpClick() =>
        Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.HelpDialog, ViewCreationOptions.None, null));

    public void OnButtonClick() => _soundService.PlaySound(Sounds.Click, false, false, 1f);

    public void UpdateTutorialUI(TutorialStage stage)
    {
        _boostersPanel.SetActive(stage is TutorialStage.RerollBooster or TutorialStage.Done);
        var first = boosters.Count > 0 ? boosters[0] : null;
        if (stage == TutorialStage.RerollBooster)
        {
            _gameBoardShroud.SetActive(true);
            highlightedBoosterPanel.SetActive(true);
            first?.SceneObject.SetParent(highlightedBoosterPanel);
        }
        else
        {
            _gameBoardShroud.SetActive(false);
            first?.SceneObject.SetParent(_boostersPanel);
            highlightedBoosterPanel.SetActive(false);
        }
    }

    private void ShowPlayerScore()
    {
        if (playerScoreText != null)
        {
            playerScoreText.Value = _playerDataService.PlayerScore.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowBestScore() => bestScoreText?.SetText(_playerDataService.BestScore.ToString(CultureInfo.InvariantCulture));

    // ---- clocks ----

    /// <summary>One second of the session and the stage; the board is saved every tenth.</summary>
    public static void TickSession(IPlayerDataService player)
    {
        player.SessionTime += 1;
        player.StageTime += 1;
        if (player.SessionTime % SAVE_EVERY_SECONDS == 0)
        {
            player.MarkGameBoardDirty();
        }
    }

    /// <summary>The session's clock, the HUD's and that of a game screen opened as a view; the HUD's also counts the level's time.</summary>
    public static IEnumerator SessionClock(IPlayerDataService player, bool countsLevelTime)
    {
        while (true)
        {
            yield return OneSecond;
            if (countsLevelTime)
            {
                player.LevelTime = Saturating.Add(player.LevelTime, 1);
            }

            TickSession(player);
        }
    }

    private IEnumerator CongratsTimer(CongratsSecond second)
    {
        while (true)
        {
            yield return second;
            _playerDataService.CongratsTimer += 1;
            second.Due = Runtime.Time.GameTimeExact + 1.0;
        }
    }

    // One task counts for the HUD's whole life: a dialog pauses it, and its closing starts a fresh second
    // exactly as a new timer would, without a new task per dialog.
    private void StartCongratsTimer()
    {
        _congratsSecond ??= new CongratsSecond(Runtime.Time);
        _congratsSecond.Due = Runtime.Time.GameTimeExact + 1.0;
        _congratsSecond.Paused = false;
        if (_levelTimerTask is not { IsRunning: true })
        {
            _levelTimerTask = StartTask(CongratsTimer(_congratsSecond));
        }
    }

    private void OnDisplayingDialogStateChanged(bool displayed)
    {
        if (displayed)
        {
            if (_congratsSecond != null)
            {
                _congratsSecond.Paused = true;
            }
        }
        else if (!IsCongratsTimerRunning)
        {
            StartCongratsTimer();
        }
    }

    /// <summary>A second of play without a dialog: over once the game time reaches its end while not paused.</summary>
    private sealed class CongratsSecond(FrameTime time) : CustomWait
    {
        public bool Paused;
        public double Due;

        public override bool KeepWaiting => Paused || time.GameTimeExact < Due - FrameTime.EPSILON;
    }

    // ---- lifting above the dimming layer ----

    private void OnBlockBoosterPanel(object? data)
    {
        if (data is not Pair<GameController.Booster, bool> request)
        {
            App.LogError("BlockBoosterPanel carries '{0}' instead of a booster and a chip flag.", data);
            return;
        }

        // Shown first: what moves under it stays active, so a chip growing in goes on growing.
        highlightedBoosterPanel.SetActive(true);
        _selectedBooster = boosters.FirstOrDefault(button => button.boosterType == request.First);
        if (_selectedBooster != null)
        {
            _selectedBooster.SetIndicator(false);
            _selectedBooster.SceneObject.SetParent(highlightedBoosterPanel);
        }

        if (!request.Second && _chipHolder.Parent != highlightedBoosterPanel)
        {
            _chipHolderPlacement = Placement.Of(_chipHolder);
            MoveKeepingPlace(_chipHolder, highlightedBoosterPanel);
        }
    }

    private void OnUnblockBoosterPanel()
    {
        if (!highlightedBoosterPanel.ActiveSelf)
        {
            return;
        }

        // A chip area that was not lifted is in the bottom panel already.
        if (_chipHolderPlacement is { } placement)
        {
            placement.Restore(_chipHolder, bottomPanel);
            _chipHolderPlacement = null;
        }

        foreach (var child in highlightedBoosterPanel.Children.ToList())
        {
            child.SetParent(_boostersPanel);
        }

        _selectedBooster?.SetIndicator(true);
        highlightedBoosterPanel.SetActive(false);
    }

    /// <summary>Moves a rect under another parent so that it stays where it is on the canvas, at the same size.</summary>
    private static void MoveKeepingPlace(SceneObject node, SceneObject parent)
    {
        var size = node.Size;
        var position = node.Position;
        node.SetParent(parent);
        node.Anchor(Vector2.Zero, size, Vector2.Zero, node.Pivot);
        node.Position = position;
    }

    /// <summary>A rect's layout in its parent, to be given back as it was.</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
    {
        public static Placement Of(SceneObject node) =>
            new(node.AnchorMin, node.AnchorMax, node.Pivot, node.AnchoredPosition, node.SizeDelta);

        public void Restore(SceneObject node, SceneObject parent)
        {
            node.SetParent(parent);
            node.AnchorMin = AnchorMin;
            node.AnchorMax = AnchorMax;
            node.Pivot = Pivot;
            node.AnchoredPosition = AnchoredPosition;
            node.SizeDelta = SizeDelta;
        }
    }
}
