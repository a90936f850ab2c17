namespace Concentric.Engine;

/// <summary>A device language set by the host, for tests.</summary>
public sealed class FixedSystemLanguage(string languageName) : ISystemLanguage
{
    public string LanguageName { get; set; } = languageName;
}
