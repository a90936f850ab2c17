using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>Puts the localized text of <see cref="StringId"/> into the text label on the same object.</summary>
public class LocalizedItem : DIBehaviour
{
    public string StringId = "";

    [Inject] private ILocaleService _localeService = null!;

    protected override void OnAppInitialized()
    {
        Subscribe(NotificationType.LanguageChanged, (_, _) => Apply());
        Apply();
    }

    /// <summary>Wraps the current caption, for example to append a coloured number.</summary>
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
