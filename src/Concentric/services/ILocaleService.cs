using Concentric.Core;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Services;

/// <summary>The texts of the current language, by locale id, and the language switch.</summary>
public interface ILocaleService : IService
{
    /// <summary>Language name to language code, in the order of the game's language table.</summary>
    Dictionary<string, string> AvailableLanguages { get; set; }

    /// <summary>The language whose texts are in use.</summary>
    string CurrentLanguage { get; set; }

    /// <summary>Labels whose text code makes, each with the function that makes it; refreshed on a language change.</summary>
    List<Pair<Text, Func<string>>> LocalizedFieldAction { get; set; }

    /// <summary>Registers the label and sets its text to <paramref name="func"/>'s at once.</summary>
    void AddLocalizedFieldAction(Text textField, Func<string> func);

    /// <summary>The text for the id in the current language, or the empty text when no file defines it.</summary>
    string GetString(string localeId);

    /// <summary>The text split at every delimiter, empty pieces kept.</summary>
    string[] GetStringArray(string localeId, char delimiter);

    /// <summary>Loads the language's texts, announces the change and refreshes the registered labels.</summary>
    void SetLanguage(string lang, Action? callback);

    /// <summary>Stores the entry under its id, replacing one with the same id.</summary>
    void SetLocale(LocaleData localeData);

    void SetString(string localeId, string value);
}
