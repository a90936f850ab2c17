using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The colours of one theme, by role, the game's emblem rings in that theme, and the backdrop behind
/// everything: a quiet gradient about the background colour, lit a little behind the board.
/// </summary>
public sealed record ThemeColors(
    Color Background,
    Color Surface,
    Color Ink,
    Color MutedInk,
    Color Accent,
    Color OnAccent,
    Color Track,
    Color Shroud,
    Color Holder,
    Color Shadow,
    Color[] Rings,
    Backdrop Backdrop)
{
    public Color this[ThemeToken token] => token switch
    {
        ThemeToken.Background => Background,
        ThemeToken.Surface => Surface,
        ThemeToken.Ink => Ink,
        ThemeToken.MutedInk => MutedInk,
        ThemeToken.Accent => Accent,
        ThemeToken.OnAccent => OnAccent,
        ThemeToken.Track => Track,
        ThemeToken.Shroud => Shroud,
        ThemeToken.Holder => Holder,
        ThemeToken.Shadow => Shadow,
        _ => throw new ArgumentOutOfRangeException(nameof(token), token, "Not a theme token."),
    };
}
