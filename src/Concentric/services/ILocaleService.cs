using Concentric.Core;

namespace Concentric.Services;

public interface ILocaleService : IService
{
    /// <summary>The text for the id in the current language, or the empty text when no file defines it.</summary>
    string GetString(string localeId);

    string[] GetStringArray(string localeId, char delimiter);
}
