/*
 * Maps case-sensitive names to templates, with Instantiate going through Get, which throws on an
 * unknown name where Find returns null.
 */
namespace Concentric.Engine;

/// <summary>The templates of the content, by name.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _templates.Keys;

    public Template Register(string name, Func<SceneObject> factory)
    {
        var template = new Template(name, factory);
        // Registering a name again replaces its template for later lookups; a Template already
        // handed out keeps its own factory.
        _templates[name] = template;
        return template;
    }

    public Template? Find(string? name) => name != null && _templates.TryGetValue(name, out var template) ? template : null;

    public Template Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No template named '{name}' is registered.");

    public SceneObject Instantiate(string name, SceneObject? parent = null) => Get(name).Instantiate(parent);
}
