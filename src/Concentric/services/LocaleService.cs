using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Services;

/// <summary>
/// Holds the texts of the current language, keyed by locale id, loads a language's file on request and
/// tells the user interface when the language changes. A language whose file is missing or damaged
/// shows in English, so no label goes blank.
/// </summary>
[InjectionAlias(typeof(ILocaleService))]
public class LocaleService : Service, ILocaleService
{
    public const string DEFAULT_LANGUAGE = "English";
    public const string DEFAULT_CODE = "EN";
    public const string LANGUAGE_CHANGED_MESSAGE = "Language changed: ";

    /// <summary>The game's languages: name and the code of its file, in this order.</summary>
    public static readonly IReadOnlyList<(string Name, string Code)> LANGUAGES = new[]
    {
        ("English", "EN"),
        ("Russian", "RU"),
        ("German", "DE"),
        ("Spanish", "ES"),
        ("French", "FR"),
        ("Spanish(LATAM)", "ES(LATAM)"),
        ("Portuguese", "PT"),
        ("Portuguese(BR)", "PT(BR)"),
        ("Turkish", "TR"),
        ("Thai", "TH"),
    };

    private Dictionary<string, LocaleData> _locales = new(StringComparer.Ordinal);
    [Inject] private IPreferenceService _preferenceService = null!;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public Dictionary<string, string> AvailableLanguages { get; set; } = new(StringComparer.Ordinal);

    public string CurrentLanguage { get; set; } = "";

    public List<Pair<Text, Func<string>>> LocalizedFieldAction { get; set; } = new();

    public override void Run()
    {
        base.Run();
        _locales = new Dictionary<string, LocaleData>(StringComparer.Ordinal);
        LocalizedFieldAction = new List<Pair<Text, Func<string>>>();
        AvailableLanguages = LANGUAGES.ToDictionary(language => language.Name, language => language.Code, StringComparer.Ordinal);

        string language;
        if (_preferenceService.HasKey(PreferenceKeys.LANGUAGE))
        {
            language = _preferenceService.GetString(PreferenceKeys.LANGUAGE, "");
        }
        else
        {
            // SetLanguage stores the choice.
            var system = Runtime.Platform.SystemLanguage.LanguageName;
            language = AvailableLanguages.ContainsKey(system) ? system : DEFAULT_LANGUAGE;
        }

        SetLanguage(language, null);
    }

    public void AddLocalizedFieldAction(Text textField, Func<string> func)
    {
        // Labels destroyed since the last language change go now, so that the list does not grow with every view.
        LocalizedFieldAction.RemoveAll(pair => Component.IsGone(pair.First));
        LocalizedFieldAction.Add(new Pair<Text, Func<string>>(textField, func));
        textField.Value = func();
    }

    public string GetString(string localeId)
    {
        if (string.IsNullOrEmpty(localeId))
        {
            return "";
        }

        if (_locales.TryGetValue(localeId, out var data))
        {
            return data.Text;
        }

        if (_reportedMissing.Add(localeId))
        {
            LogWarning("No text for the id '{0}' in {1}", localeId, CurrentLanguage);
        }

        return "";
    }

    public string[] GetStringArray(string localeId, char delimiter) => GetString(localeId).Split(delimiter);

    public void SetLanguage(string lang, Action? callback)
    {
        _preferenceService.SetString(PreferenceKeys.LANGUAGE, lang);
        CurrentLanguage = LoadTexts(lang);
        Log(LANGUAGE_CHANGED_MESSAGE + CurrentLanguage);
        Dispatch(NotificationType.LanguageChanged);

        for (var i = 0; i < LocalizedFieldAction.Count;)
        {
            var pair = LocalizedFieldAction[i];
            if (Component.IsGone(pair.First))
            {
                LocalizedFieldAction.RemoveAt(i);
                continue;
            }

            pair.First.Value = pair.Second();
            i++;
        }

        callback?.Invoke();
    }

    public void SetLocale(LocaleData localeData) => _locales[localeData.LocaleId] = localeData;

    public void SetString(string localeId, string value) => SetLocale(new LocaleData(localeId, value));

    /// <summary>Loads the language's texts, or English's when that language cannot be had; returns the language in use.</summary>
    private string LoadTexts(string lang)
    {
        string? problem;
        if (AvailableLanguages.TryGetValue(lang, out var code))
        {
            problem = TryLoad(code);
            if (problem == null)
            {
                return lang;
            }
        }
        else
        {
            problem = $"'{lang}' is not one of the game's languages";
        }

        if (code != DEFAULT_CODE)
        {
            var englishProblem = TryLoad(DEFAULT_CODE);
            if (englishProblem == null)
            {
                LogWarning("{0}; {1} is used", problem, DEFAULT_LANGUAGE);
                return DEFAULT_LANGUAGE;
            }

            problem += "; " + englishProblem;
        }

        LogError("No language file could be read ({0}); labels show their text ids", problem);
        return DEFAULT_LANGUAGE;
    }

    /// <summary>Adds the texts of the language with this code; returns what was wrong with its file, or none.</summary>
    private string? TryLoad(string code)
    {
        var path = LocaleFile.ResourcePath(code);
        var bytes = Runtime.Resources.LoadBytes(path, LocaleFile.MAX_BYTES);
        if (bytes == null)
        {
            return $"the language file '{path}' is missing or cannot be read";
        }

        var entries = LocaleFile.Parse(bytes, out var problem, out var skipped);
        if (entries == null)
        {
            var copy = DamagedText.KeepAside(Runtime.Platform.DataFolder, "content-" + path.Replace('/', '-'), bytes);
            return $"the language file '{path}' cannot be read: {problem} (a copy is at '{copy}')";
        }

        if (skipped > 0)
        {
            LogWarning("The language file '{0}' has {1} entries that are not an object with a text id and a text; they are left out", path, skipped);
        }

        foreach (var entry in entries)
        {
            SetLocale(entry);
        }

        return null;
    }
}
