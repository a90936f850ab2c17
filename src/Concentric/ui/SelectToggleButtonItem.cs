using Concentric.Engine;

namespace Concentric.UI;

/// <summary>A two-state selectable item: one look while it is the chosen one, another while it is not.</summary>
public class SelectToggleButtonItem : Component
{
    public SceneObject? enabledState;
    public SceneObject? disabledState;

    /// <summary>Set by the owner: what choosing this item does.</summary>
    public Action? OnSelect;

    public void OnToggleButtonClick() => OnSelect?.Invoke();

    public void SetEnabled()
    {
        enabledState?.SetActive(true);
        disabledState?.SetActive(false);
    }

    public void SetDisabled()
    {
        enabledState?.SetActive(false);
        disabledState?.SetActive(true);
    }
}
