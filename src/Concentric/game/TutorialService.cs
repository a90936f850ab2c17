using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Integration;

namespace Concentric.Game;

/// <summary>
/// The tutorial's progress: three scripted boards, each played on the centre holder, then the normal game.
/// The stage is saved at every step, so an interrupted tutorial resumes at its stage.
/// </summary>
[InjectionAlias(typeof(ITutorialService))]
public class TutorialService : Service, ITutorialService
{
    public const int TUTORIAL_HOLDER_ID = 4;
    public const int REROLL_REWARD = 2;

    [Inject] private IPreferenceService _preferenceService = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;
    private TutorialStage _tutorialStage;

    public TutorialStage TutorialStage
    {
        get => _tutorialStage;
        internal set
        {
            _tutorialStage = value;
            _preferenceService.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)value);
            Dispatch(NotificationType.TutorialStageUpdate, NotificationParams.Get(value));
        }
    }

    public int TutorialOverTimeStamp { get; set; }

    public bool CanPlaceRing(int holderId) => _tutorialStage switch
    {
        TutorialStage.Done => true,
        TutorialStage.RerollBooster => false,
        _ => holderId == TUTORIAL_HOLDER_ID,
    };

    public override void Run()
    {
        base.Run();
        var stored = _preferenceService.GetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.SingleLine);
        if (Enum.IsDefined((TutorialStage)stored))
        {
            _tutorialStage = (TutorialStage)stored;
        }
        else
        {
            LogWarning("The stored tutorial stage {0} is unknown; the tutorial starts from the beginning.", stored);
            _tutorialStage = TutorialStage.SingleLine;
        }
    }

    /// <summary>
    /// One step done. After the tutorial every drop only refreshes <see cref="TutorialOverTimeStamp"/>; during it
    /// the step is reported and the stage moves on, skipping the Reroll step, and the last step gives two Rerolls.
    /// </summary>
    public TutorialStage CompleteStage()
    {
        if (_tutorialStage == TutorialStage.Done)
        {
            TutorialOverTimeStamp = TimeUtils.GetTimestamp("s");
            return TutorialStage.Done;
        }

        var stepName = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", (int)_tutorialStage + 1, _tutorialStage);
        IntegrationSubsystem.Instance.AnalyticsService.CustomEvent(AnalyticsEvents.TUTORIAL,
            new Dictionary<string, object> { [AnalyticsEvents.STEP_NAME] = stepName }, true, AnalyticType.AppMetrica);
        TutorialStage = _tutorialStage == TutorialStage.FullRing ? TutorialStage.Done : _tutorialStage + 1;
        if (_tutorialStage == TutorialStage.Done)
        {
            // The rate-us question waits a minute after the tutorial, counted from here until the next drop.
            TutorialOverTimeStamp = TimeUtils.GetTimestamp("s");
            Dispatch(NotificationType.CompleteTutorial);
            _playerDataService.AddBooster(GameController.Booster.Reroll, REROLL_REWARD);
        }

        return _tutorialStage;
    }

    /// <summary>A new saved board with the current stage's rings and chip; empty and without a chip once done.</summary>
    public GameBoardData GetScenarioBoardData()
    {
        var board = new GameBoardData();
        switch (_tutorialStage)
        {
            case TutorialStage.SingleLine:
                Put(board, (1, 2, 2), (7, 2, 2));
                board.spawnChipData = Chip(-1, -1, 2, -1);
                break;
            case TutorialStage.DoubleLine:
                Put(board, (2, 2, 1), (6, 2, 1), (0, 2, 0), (8, 2, 0));
                board.spawnChipData = Chip(-1, 0, 1, -1);
                break;
            case TutorialStage.FullRing:
                Put(board, (4, 3, 2));
                board.spawnChipData = Chip(-1, 2, 2, -1);
                break;
            case TutorialStage.RerollBooster:
                Put(board, (3, 1, 0), (3, 2, 1), (5, 1, 0), (5, 2, 1));
                board.spawnChipData = Chip(-1, -1, -1, 2);
                break;
        }

        return board;
    }

    private static void Put(GameBoardData board, params (int Holder, int Slot, int Color)[] rings)
    {
        foreach (var (holder, slot, color) in rings)
        {
            board.boardHoldersData[holder].rings[slot] = color;
        }
    }

    private static RingsProgressData Chip(params int[] rings) => new() { rings = rings };
}
