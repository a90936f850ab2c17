namespace Concentric.Engine;

/// <summary>The language the player set for the device.</summary>
public interface ISystemLanguage
{
    /// <summary>
    /// The language by its English name ("Russian") where the game has it, else by its code ("ja"); the
    /// American forms of Spanish and Portuguese are "Spanish(LATAM)" and "Portuguese(BR)". Empty when the
    /// device names none.
    /// </summary>
    string LanguageName { get; }
}
