namespace Concentric.Engine;

/// <summary>
/// The device language from the locale the player chose: LANGUAGE, LC_ALL, LC_MESSAGES and LANG as
/// gettext reads them, then the platform's own setting. Locale names, not cultures, so that it needs no
/// culture data (the game runs with invariant globalization).
/// </summary>
public sealed class LocaleSystemLanguage : ISystemLanguage
{
    public const string LATIN_AMERICAN_SPANISH = "Spanish(LATAM)";
    public const string BRAZILIAN_PORTUGUESE = "Portuguese(BR)";

    // Spanish-speaking regions of the Americas, and the UN code of Latin America itself.
    private static readonly HashSet<string> _latinAmerica = new(StringComparer.OrdinalIgnoreCase)
    {
        "419", "AR", "BO", "CL", "CO", "CR", "CU", "DO", "EC", "GT", "HN", "MX", "NI", "PA", "PE", "PR", "PY", "SV", "US", "UY", "VE",
    };

    // The game's languages by their ISO 639-1 codes.
    private static readonly Dictionary<string, string> _languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["de"] = "German",
        ["en"] = "English",
        ["es"] = "Spanish",
        ["fr"] = "French",
        ["pt"] = "Portuguese",
        ["ru"] = "Russian",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
    };

    private readonly Func<string, string?> _variable;
    private readonly Func<string?> _platform;

    /// <summary>The process's environment, then <see cref="Platform"/>.</summary>
    public LocaleSystemLanguage()
        : this(Environment.GetEnvironmentVariable, () => Platform?.Invoke())
    {
    }

    public LocaleSystemLanguage(Func<string, string?> variable, Func<string?> platform)
    {
        _variable = variable;
        _platform = platform;
    }

    /// <summary>The platform's UI language as a locale name ("ru-RU"), for a host that can ask the system; none by default.</summary>
    public static Func<string?>? Platform { get; set; }

    public string LanguageName => NameOf(Locale() ?? "");

    /// <summary>The locale name that decides the language, or none when neither the environment nor the platform names one.</summary>
    public string? Locale()
    {
        var locale = Variable("LC_ALL") ?? Variable("LC_MESSAGES") ?? Variable("LANG");

        // LANGUAGE lists preferences, first first; gettext ignores it under the C locale, which is also what no setting means.
        if (locale != null && !IsPlain(locale))
        {
            var preferred = Variable("LANGUAGE")?.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (preferred != null)
            {
                return preferred;
            }
        }

        if (locale != null)
        {
            return locale;
        }

        try
        {
            return _platform() is { Length: > 0 } platform ? platform : null;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The English name of a locale's language ("ru_RU.UTF-8", "pt-BR", "es_419", "th"), without its region
    /// except where the game tells regions apart; a language the game does not have keeps its code ("ja"),
    /// and the C locale gives none.
    /// </summary>
    public static string NameOf(string locale)
    {
        var name = locale;
        var cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0)
        {
            name = name[..cut];
        }

        if (IsPlain(locale) || name.Length == 0)
        {
            return "";
        }

        var parts = name.Split('_', '-');
        if (!_languages.TryGetValue(parts[0], out var language))
        {
            return parts[0].ToLowerInvariant();
        }

        // A four-letter part is a script ("sr-Latn-RS"); the region comes after it.
        var region = parts.Skip(1).FirstOrDefault(part => part.Length != 4) ?? "";
        return parts[0].ToLowerInvariant() switch
        {
            "es" when _latinAmerica.Contains(region) => LATIN_AMERICAN_SPANISH,
            "pt" when region.Equals("BR", StringComparison.OrdinalIgnoreCase) => BRAZILIAN_PORTUGUESE,
            _ => language,
        };
    }

    // The C locale names no language.
    private static bool IsPlain(string locale) => locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);

    private string? Variable(string name) => _variable(name) is { Length: > 0 } value ? value : null;
}
