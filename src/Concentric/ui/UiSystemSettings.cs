using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The templates of the user interface: the shroud, the UI locker, and one view template (by name) for
/// each <see cref="ViewName"/>, as two parallel lists.
/// </summary>
public record UiSystemSettings : ISettings
{
    public string? shroudTemplate;
    public string? uiLockerTemplate;
    public ViewName[] names = Array.Empty<ViewName>();
    public string[] templates = Array.Empty<string>();

    private Dictionary<ViewName, string>? _templateByName;

    /// <summary>The template linked to the name, or none; the map is built on first use, a later duplicate winning.</summary>
    public Template? GetDialogTemplateForName(ViewName name)
    {
        _templateByName ??= BuildMap();
        return _templateByName.TryGetValue(name, out var template) ? Templates.Find(template) : null;
    }

    public Template? GetShroudTemplate() => Templates.Find(shroudTemplate);

    public Template? GetUiLockerTemplate() => Templates.Find(uiLockerTemplate);

    private static TemplateLibrary Templates =>
        (EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.")).Templates;

    private Dictionary<ViewName, string> BuildMap()
    {
        // Lists of unequal length are an authoring slip: the pairs that exist still work.
        if (names.Length != templates.Length)
        {
            Log.Error($"UiSystemSettings lists {names.Length} view names and {templates.Length} templates; only the first {Math.Min(names.Length, templates.Length)} pairs are used.");
        }

        var map = new Dictionary<ViewName, string>();
        for (var i = 0; i < Math.Min(names.Length, templates.Length); i++)
        {
            map[names[i]] = templates[i];
        }

        return map;
    }
}
