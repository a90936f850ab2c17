namespace Concentric.Services;

/// <summary>One localized text: the locale id and its text in the current language.</summary>
public sealed class LocaleData(string localeId, string text)
{
    public string LocaleId { get; } = localeId;

    public string Text { get; } = text;
}
