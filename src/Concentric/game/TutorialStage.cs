/*
 * Numbers the tutorial steps; the numbers are saved, so renumbering changes what a stored stage
 * means.
 */
namespace Concentric.Game;

public enum TutorialStage
{
    SingleLine = 0,
    DoubleLine = 1,
    FullRing = 2,
    RerollBooster = 3,
    Done = 4,
}
