using Concentric.Engine;

namespace Concentric.Utils;

public static class SceneObjectUtils
{
    /// <summary>A copy of the template under the parent, placed locally where it stood in the world.</summary>
    public static SceneObject CreateSceneObject(Template source, SceneObject? parent)
    {
        var copy = source.Instantiate();
        var position = copy.Position;
        if (parent != null)
        {
            copy.SetParent(parent);
        }

        copy.LocalPosition = position;
        return copy;
    }
}
