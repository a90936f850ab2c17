using System.Globalization;

namespace Concentric.Engine;

/// <summary>The device language taken from the operating system's UI culture.</summary>
public sealed class CultureSystemLanguage : ISystemLanguage
{
    public const string LATIN_AMERICAN_SPANISH = "Spanish(LATAM)";
    public const string BRAZILIAN_PORTUGUESE = "Portuguese(BR)";

    // Spanish-speaking regions of the Americas, and the UN code of Latin America itself.
    private static readonly HashSet<string> _latinAmerica = new(StringComparer.OrdinalIgnoreCase)
    {
        "419", "AR", "BO", "CL", "CO", "CR", "CU", "DO", "EC", "GT", "HN", "MX", "NI", "PA", "PE", "PR", "PY", "SV", "US", "UY", "VE",
    };

    public string LanguageName => NameOf(CultureInfo.CurrentUICulture);

    /// <summary>The English name of the culture's language, without its region except where the game tells regions apart.</summary>
    public static string NameOf(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.Parent.Equals(CultureInfo.InvariantCulture) && !neutral.Equals(CultureInfo.InvariantCulture))
        {
            neutral = neutral.Parent;
        }

        if (neutral.Equals(CultureInfo.InvariantCulture))
        {
            return "";
        }

        var region = Region(culture.Name);
        return neutral.Name switch
        {
            "es" when _latinAmerica.Contains(region) => LATIN_AMERICAN_SPANISH,
            "pt" when region.Equals("BR", StringComparison.OrdinalIgnoreCase) => BRAZILIAN_PORTUGUESE,
            _ => neutral.EnglishName,
        };
    }

    /// <summary>The region part of a culture name such as "es-MX" or "sr-Latn-RS": the last part after the language.</summary>
    private static string Region(string name)
    {
        var parts = name.Split('-');
        return parts.Length > 1 ? parts[^1] : "";
    }
}
