using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The one table of theme colours that the game scene, the HUD and the views read, for the light and the
/// dark theme. The holders' and the rings' colours are settings of their own (GameSettings).
/// </summary>
public sealed record ThemeTokens(Color Background, Color Surface, Color Ink, Color MutedInk, Color Accent, Color Track, Color Shroud, Color Shadow)
{
    public static readonly ThemeTokens Light = new(
        Background: Color.ParseHex("#EFEBE3"),
        Surface: Color.ParseHex("#FFFFFF"),
        Ink: Color.ParseHex("#1E2230"),
        MutedInk: Color.ParseHex("#5F6577"),
        Accent: Color.ParseHex("#332288"),
        Track: Color.ParseHex("#E6E7EE"),
        Shroud: Color.ParseHex("#0B0D14").WithAlpha(0.7f),
        Shadow: Color.Black.WithAlpha(0.2f));

    public static readonly ThemeTokens Dark = new(
        Background: Color.ParseHex("#101318"),
        Surface: Color.ParseHex("#1F232B"),
        Ink: Color.ParseHex("#F2F3F7"),
        MutedInk: Color.ParseHex("#A9AEBD"),
        Accent: Color.ParseHex("#7A6FD6"),
        Track: Color.ParseHex("#343946"),
        Shroud: Color.Black.WithAlpha(0.8f),
        Shadow: Color.Black.WithAlpha(0.25f));

    public static ThemeTokens For(bool darkMode) => darkMode ? Dark : Light;
}
