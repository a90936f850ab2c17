using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>The house ads' colours for the light and the dark theme of the game.</summary>
public sealed record HouseAdTheme(Color Card, Color Ink, Color MutedInk, Color Accent, Color Track, Color Backdrop, Color[] Rings)
{
    public static readonly HouseAdTheme Light = new(
        Card: Color.ParseHex("#FFFFFF"),
        Ink: Color.ParseHex("#1E2230"),
        MutedInk: Color.ParseHex("#5F6577"),
        Accent: Color.ParseHex("#332288"),
        Track: Color.ParseHex("#E6E7EE"),
        Backdrop: Color.ParseHex("#0B0D14").WithAlpha(0.78f),
        Rings: new[] { Color.ParseHex("#332288"), Color.ParseHex("#117733"), Color.ParseHex("#CC6677") });

    public static readonly HouseAdTheme Dark = new(
        Card: Color.ParseHex("#1F232B"),
        Ink: Color.ParseHex("#F2F3F7"),
        MutedInk: Color.ParseHex("#A9AEBD"),
        Accent: Color.ParseHex("#7A6FD6"),
        Track: Color.ParseHex("#343946"),
        Backdrop: Color.ParseHex("#000000").WithAlpha(0.82f),
        Rings: new[] { Color.ParseHex("#7A6FD6"), Color.ParseHex("#3A9E4E"), Color.ParseHex("#EE99A0") });

    /// <summary>The game's dark theme, once the framework runs; the light theme before.</summary>
    public static HouseAdTheme Current() =>
        App.Instance != null && App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService { DarkMode: true }
            ? Dark
            : Light;
}
