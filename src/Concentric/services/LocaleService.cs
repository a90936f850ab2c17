using Concentric.Core;

namespace Concentric.Services;

/// <summary>Localized texts. No language file is loaded yet, so every id is absent.</summary>
[InjectionAlias(typeof(ILocaleService))]
public class LocaleService : Service, ILocaleService
{
    public string GetString(string localeId) => string.Empty;

    public string[] GetStringArray(string localeId, char delimiter) => GetString(localeId).Split(delimiter);
}
