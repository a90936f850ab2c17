using Concentric.Core;
using Concentric.Data;

namespace Concentric.Game;

/// <summary>Runs the tutorial's stages.</summary>
[InjectionAlias(typeof(ITutorialService))]
public class TutorialService : Service, ITutorialService
{
    public const int TUTORIAL_HOLDER_ID = 4;

    [Inject] private IPreferenceService _preferenceService = null!;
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
}
