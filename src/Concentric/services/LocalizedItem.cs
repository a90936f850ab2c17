using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// Puts the localized text of <see cref="StringId"/> into the text label on the same object, and again
/// whenever the language changes.
/// </summary>
public class LocalizedItem : DIBehaviour
{
    public string StringId = "";

    [Inject] private ILocaleService _localeService = null!;

    /// <summary>Gives a template's label its text id; the label shows the id until the item runs.</summary>
    public static LocalizedItem Localize(Text label, string stringId)
    {
        label.Value = stringId;
        var item = label.SceneObject.AddComponent<LocalizedItem>();
        item.StringId = stringId;
        if (item.IsStartedUp)
        {
            // Added outside a template, the item ran before it had its id.
            item.Apply();
        }

        return item;
    }

    protected override void OnAppInitialized()
    {
        Subscribe(NotificationType.LanguageChanged, (_, _) => Apply());
        Apply();
    }

    /// <summary>Wraps the current caption, for example to append a coloured number; a language change undoes it.</summary>
    public void FormatLocalizedText(string prefix, string postfix)
    {
        var label = SceneObject.GetComponent<Text>();
        if (label != null)
        {
            label.Value = prefix + label.Value + postfix;
        }
    }

    private void Apply()
    {
        if (string.IsNullOrEmpty(StringId))
        {
            return;
        }

        var text = _localeService.GetString(StringId);
        var label = SceneObject.GetComponent<Text>();
        if (label != null)
        {
            label.Value = string.IsNullOrEmpty(text) ? StringId : text;
        }
    }
}
