using System.Collections;
using System.Globalization;
using Concentric.Core;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// A caption with a big coloured number after it ("Score: 120"), as the level-end dialogs show it. The
/// colour is fixed when the dialog opens; a language change puts the number back after the new caption.
/// </summary>
public static class ScoreText
{
    public const string FORMAT = ": <color=#{0}><size=64>{1}";

    /// <summary>The score colour of the theme that is on: six hexadecimal digits.</summary>
    public static string Color(bool darkMode, string light, string dark) => darkMode ? dark : light;

    public static string Suffix(string color, int value) => string.Format(CultureInfo.InvariantCulture, FORMAT, color, value);

    /// <summary>Appends the number now, and again after every language change while the dialog is open.</summary>
    public static void Attach(DIBehaviour owner, LocalizedItem? label, string color, int value)
    {
        if (label == null)
        {
            return;
        }

        label.FormatLocalizedText("", Suffix(color, value));
        // The label takes its new caption in the same notification, before or after this handler: wait a frame.
        owner.Subscribe(NotificationType.LanguageChanged, (_, _) => owner.StartTask(Reapply(label, color, value)));
    }

    private static IEnumerator Reapply(LocalizedItem label, string color, int value)
    {
        yield return null;
        if (!label.IsDestroyed)
        {
            label.FormatLocalizedText("", Suffix(color, value));
        }
    }
}
