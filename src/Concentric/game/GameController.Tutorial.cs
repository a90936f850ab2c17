namespace Concentric.Game;

/// <summary>The tutorial's scripted boards and its hand.</summary>
public partial class GameController
{
    /// <summary>The hand for a stage; the Reroll step and the normal game have none.</summary>
    public void UpdateTutorialStage(TutorialStage stage)
    {
        if (_tutorialAnimation != null)
        {
            _tutorialAnimation.Destroy();
            _tutorialAnimation = null;
        }

        if (stage is TutorialStage.RerollBooster or TutorialStage.Done)
        {
            return;
        }

        var scenario = _tutorialService.GetScenarioBoardData();
        var animationObject = Runtime.Templates.Instantiate(_dragRingAnimation, _gameUI);
        _tutorialAnimation = animationObject.GetComponent<DragRingAnimation>()!;
        _tutorialAnimation.Init(scenario.spawnChipData!, spawner, board.boardHolders[TutorialService.TUTORIAL_HOLDER_ID].SceneObject);
        _tutorialAnimation.Play();
    }

    /// <summary>
    /// The current stage's board and chip. The saved holders become the scenario's, so that rings left from
    /// an earlier board cannot linger in the saved board after their visuals went.
    /// </summary>
    public void CreateTutorialScenario()
    {
        ClearGameBoard();
        var scenario = _tutorialService.GetScenarioBoardData();
        board.State.ClearRecord();
        for (var id = 0; id < board.boardHolders.Length; id++)
        {
            board.State.Put(id, scenario.boardHoldersData[id]);
        }

        CreateChip(scenario.spawnChipData!);
    }

    /// <summary>The tutorial's hand, while one plays.</summary>
    public DragRingAnimation? TutorialAnimation => _tutorialAnimation;
}
