using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// The one table of the game's look: the colours of the light and the dark theme by role, and the sizes
/// every view is laid out with (canvas units on the 1080 x 1920 canvas, an 8-unit grid).
/// </summary>
public static class Theme
{
    /// <summary>The backdrop is lit round the board's middle, out to about the canvas's corners beside it.</summary>
    public const float GLOW_RADIUS = 1100f;

    // Before the themes: static fields are set in the order they are written.
    public static readonly System.Numerics.Vector2 GlowCenter = new(540f, 840f);

    public static readonly ThemeColors Light = new(
        Background: Color.ParseHex("#F4F1EC"),
        Surface: Color.ParseHex("#FFFFFF"),
        Ink: Color.ParseHex("#1E2230"),
        MutedInk: Color.ParseHex("#5F6577"),
        Accent: Color.ParseHex("#332288"),
        OnAccent: Color.ParseHex("#FFFFFF"),
        Track: Color.ParseHex("#E6E7EE"),
        Shroud: Color.ParseHex("#0B0D14").WithAlpha(0.64f),
        Holder: Color.ParseHex("#FFFFFF"),
        Shadow: Color.Black.WithAlpha(0.15f),
        Rings: new[] { Color.ParseHex("#332288"), Color.ParseHex("#117733"), Color.ParseHex("#CC6677") },
        Backdrop: new Backdrop(Color.ParseHex("#F1EDE6"), Color.ParseHex("#E9E3D9"), GlowCenter, GLOW_RADIUS, 0.45f));

    public static readonly ThemeColors Dark = new(
        Background: Color.ParseHex("#101217"),
        Surface: Color.ParseHex("#1F232B"),
        Ink: Color.ParseHex("#F2F3F7"),
        MutedInk: Color.ParseHex("#A9AEBD"),
        Accent: Color.ParseHex("#8F85E6"),
        OnAccent: Color.ParseHex("#101217"),
        Track: Color.ParseHex("#343946"),
        Shroud: Color.Black.WithAlpha(0.76f),
        Holder: Color.ParseHex("#1F232B"),
        Shadow: Color.Black.WithAlpha(0.3f),
        Rings: new[] { Color.ParseHex("#7A6FD6"), Color.ParseHex("#3A9E4E"), Color.ParseHex("#EE99A0") },
        Backdrop: new Backdrop(Color.ParseHex("#141821"), Color.ParseHex("#0A0B0F"), GlowCenter, GLOW_RADIUS, 0.035f));

    public const float GRID = 8f;
    public const float MARGIN = 48f;
    public const float GAP = 32f;
    public const float PADDING = 48f;

    public const float TITLE_SIZE = 72f;
    public const float HEADING_SIZE = 56f;
    public const float SCORE_SIZE = 96f;
    public const float BODY_SIZE = 40f;
    public const float BUTTON_TEXT_SIZE = 44f;
    public const float CAPTION_SIZE = 30f;
    public const float MIN_TEXT_SIZE = 28f;
    public const float LINE_HEIGHT = 1.25f;

    public const float MIN_HIT = 112f;
    public const float BUTTON_HEIGHT = 128f;
    public const float DIALOG_WIDTH = 888f;
    public const float DIALOG_RADIUS = 36f;
    public const float BUTTON_RADIUS = 28f;
    public const float HOLDER_RADIUS = 40f;
    public const float SHADOW_OFFSET = 10f;

    /// <summary>The accent band along the top of every dialog card.</summary>
    public const float HEADER_BAND = 20f;

    public static ThemeColors For(bool dark) => dark ? Dark : Light;

    /// <summary>The player's choice once the game options run; the light theme before.</summary>
    public static bool IsDark =>
        App.Instance != null && App.GetInjectionBinding(typeof(IGameOptionsService)) is IGameOptionsService { DarkMode: true };

    public static ThemeColors Current => For(IsDark);
}
