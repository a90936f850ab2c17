using Concentric.Engine;

namespace Concentric.Utils;

/// <summary>Hides its listed objects while it is enabled and shows them again when it is disabled.</summary>
public class ObjectsToggle : Component
{
    public SceneObject?[] ToggleObjects = [];

    protected override void OnEnable() => SetAll(false);

    protected override void OnDisable() => SetAll(true);

    private void SetAll(bool active)
    {
        foreach (var sceneObject in ToggleObjects)
        {
            if (!Component.IsGone(sceneObject))
            {
                sceneObject!.SetActive(active);
            }
        }
    }
}
