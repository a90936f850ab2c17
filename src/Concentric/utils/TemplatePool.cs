using System.Runtime.CompilerServices;
using Concentric.Engine;

namespace Concentric.Utils;

/// <summary>
/// Copies of a template that are parked instead of destroyed and handed out again instead of built anew,
/// so that the pieces made and dropped all game long cost no garbage. Parked copies wait under a hidden,
/// inactive object that survives scene loads; a copy destroyed with its scene is skipped.
/// </summary>
public sealed class TemplatePool
{
    private static readonly ConditionalWeakTable<Template, TemplatePool> _pools = new();
    private static readonly ConditionalWeakTable<Template, TemplatePool>.CreateValueCallback _create = template => new TemplatePool(template);

    private readonly Stack<SceneObject> _parked = new();
    private SceneObject? _root;

    private TemplatePool(Template template)
    {
        Template = template;
    }

    public Template Template { get; }

    public int ParkedCount => _parked.Count;

    public static TemplatePool Of(Template template) => _pools.GetValue(template, _create);

    /// <summary>A parked copy moved under <paramref name="parent"/>, or a new one.</summary>
    public SceneObject Take(SceneObject parent)
    {
        while (_parked.TryPop(out var parked))
        {
            if (!parked.IsDestroyed)
            {
                parked.SetParent(parent);
                return parked;
            }
        }

        return Template.Instantiate(parent);
    }

    /// <summary>Deactivates the copy by moving it under the hidden parking object.</summary>
    public void Park(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        if (_root == null || _root.IsDestroyed || _root.Runtime != sceneObject.Runtime)
        {
            _parked.Clear();
            _root = new SceneObject("Pool " + Template.Name) { HiddenFromTools = true };
            _root.SetActive(false);
            _root.DontDestroyOnLoad();
        }

        sceneObject.SetParent(_root);
        _parked.Push(sceneObject);
    }
}
