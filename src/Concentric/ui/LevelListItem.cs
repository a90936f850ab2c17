/*
 * SetState turns on one of the three looks, turns the other two off and sets the button to match,
 * so look and clickability change together.
 */
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>One level of the menu's list: played, the current one, or still locked.</summary>
public class LevelListItem : Component
{
    public int level;
    public Button? button;
    public SceneObject? playedState;
    public SceneObject? currentState;
    public SceneObject? lockedState;

    public LevelListItemState State { get; private set; }

    public void SetState(LevelListItemState state)
    {
        State = state;
        playedState?.SetActive(state == LevelListItemState.Played);
        currentState?.SetActive(state == LevelListItemState.Current);
        lockedState?.SetActive(state == LevelListItemState.Locked);
        if (button != null)
        {
            button.Interactable = state != LevelListItemState.Locked;
            // The button's target graphic follows the visible face: for Current it is the Image on
            // currentState, and a face that is not set gives null.
            var face = state switch
            {
                LevelListItemState.Played => playedState,
                LevelListItemState.Current => currentState,
                _ => lockedState,
            };
            button.TargetGraphic = face?.GetComponent<Image>();
        }
    }
}
