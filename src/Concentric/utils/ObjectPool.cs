using Concentric.Engine;

namespace Concentric.Utils;

/// <summary>Reusable copies of a template: parked objects are handed out oldest first.</summary>
public class ObjectPool(Template template)
{
    public readonly Queue<SceneObject> inactive = new();
    public readonly List<SceneObject> active = new();

    public Template Template { get; } = template;

    public SceneObject Get()
    {
        var sceneObject = inactive.Count > 0 ? inactive.Dequeue() : Template.Instantiate();
        sceneObject.SetActive(true);
        active.Add(sceneObject);
        return sceneObject;
    }

    public void Return(SceneObject sceneObject)
    {
        sceneObject.SetActive(false);
        active.Remove(sceneObject);
        inactive.Enqueue(sceneObject);
    }
}
