using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// A closed view or shroud is off the screen for good: destroyed, or kept inactive by the dialogs service
/// for a later opening.
/// </summary>
internal static class ClosedView
{
    public static bool IsGone(Component component) =>
        component.SceneObject.IsDestroyed
        || !component.SceneObject.ActiveInHierarchy && component.SceneObject.Parent?.Name == DialogsService.CLOSED_VIEWS_NAME;
}
