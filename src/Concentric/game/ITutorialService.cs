using Concentric.Core;

namespace Concentric.Game;

public interface ITutorialService : IService
{
    TutorialStage TutorialStage { get; }

    /// <summary>Unix seconds of the last drop after the tutorial; 0 after every start.</summary>
    int TutorialOverTimeStamp { get; set; }

    /// <summary>Whether the holder takes a chip in the current stage.</summary>
    bool CanPlaceRing(int holderId);

    /// <summary>A step is done; returns the stage now current.</summary>
    TutorialStage CompleteStage();

    /// <summary>The scripted board and chip of the current stage.</summary>
    GameBoardData GetScenarioBoardData();
}
