using Concentric.Engine;

namespace Concentric.Services;

/// <summary>Finds the localized labels of every registered template, whoever registered it.</summary>
public static class TemplateLabels
{
    /// <summary>
    /// Builds each template under an inactive, canvas-sized holder, so that its components never run,
    /// and hands the tree to <paramref name="visit"/>; the trees go with the holder at the end.
    /// </summary>
    public static void Visit(EngineRuntime runtime, Action<string, SceneObject> visit)
    {
        var holder = new SceneObject("TemplateInspection").Stretch();
        holder.SetActive(false);
        try
        {
            foreach (var name in runtime.Templates.Names.Order(StringComparer.Ordinal).ToList())
            {
                visit(name, runtime.Templates.Instantiate(name, holder));
            }
        }
        finally
        {
            runtime.DestroyImmediate(holder);
        }
    }

    /// <summary>Every <see cref="LocalizedItem"/> with a text id, in every template, active or not.</summary>
    public static List<TemplateLabel> Collect(EngineRuntime runtime)
    {
        var labels = new List<TemplateLabel>();
        Visit(runtime, (name, tree) =>
        {
            foreach (var item in tree.GetComponentsInChildren<LocalizedItem>(includeInactive: true))
            {
                if (item.StringId.Length > 0)
                {
                    var box = item.SceneObject.GetComponent<Text>() is { } label
                        ? new TemplateLabel.TextBox(item.SceneObject.Size, label.FontSize, label.Alignment, label.Wrap, label.RichText)
                        : null;
                    labels.Add(new TemplateLabel(name, PathOf(item.SceneObject, tree), item.StringId, box));
                }
            }
        });
        return labels;
    }

    private static string PathOf(SceneObject node, SceneObject root)
    {
        var parts = new List<string>();
        for (var current = node; current != null && current != root; current = current.Parent)
        {
            parts.Add(current.Name);
        }

        parts.Reverse();
        return parts.Count == 0 ? root.Name : string.Join('/', parts);
    }
}
