using System.Numerics;
using Concentric.Engine;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The templates of the settings, pause and rate-us dialogs, with the switch, the volume slider and the
/// language picker they are built from, and the icons they use (a star, a cross, two arrows).
/// </summary>
public static class SettingsDialogTemplates
{
    public const string SETTINGS_DIALOG = "SettingsDialog";
    public const string PAUSE_DIALOG = "PauseDialog";
    public const string RATE_US_DIALOG = "RateUsDialog";

    public const string ICON_STAR = "icon_star";
    public const string ICON_CLOSE = "icon_close";
    public const string ICON_PREVIOUS = "icon_previous";
    public const string ICON_NEXT = "icon_next";

    public const string LIST_NAME = "List";
    public const string ROWS_NAME = "Rows";
    public const float ROW = Theme.MIN_HIT;
    public const float LIST_TOP = Theme.PADDING + ViewKit.TITLE_HEIGHT + 24f;
    public const float INNER_WIDTH = Theme.DIALOG_WIDTH - 2f * Theme.PADDING;
    public const float CAPTION_WIDTH = 232f;
    public const float SWITCH_WIDTH = 128f;
    public const float SWITCH_HEIGHT = 72f;
    public const float VOLUME_WIDTH = 128f;
    public const float STAR = 128f;
    public const float STAR_GAP = 24f;
    public const float RATE_BODY_HEIGHT = 100f;

    /// <summary>The rows of the options list, top to bottom.</summary>
    public const int OPTION_ROWS = 10;

    /// <summary>The rows the list shows at once; the wheel and the focus scroll to the others.</summary>
    public const int VISIBLE_ROWS = 8;

    /// <summary>Where the buttons under the list start, from the card's top.</summary>
    public const float BUTTONS_TOP = LIST_TOP + VISIBLE_ROWS * ROW + Theme.GAP;

    public const float LINKS_TOP = BUTTONS_TOP + Theme.BUTTON_HEIGHT + 16f;

    public const float SETTINGS_HEIGHT = LINKS_TOP + 2f * ROW + Theme.PADDING;

    public const float PAUSE_HEIGHT = LINKS_TOP + ROW + Theme.PADDING;

    public const float STARS_TOP = ViewKit.BODY_TOP + RATE_BODY_HEIGHT + Theme.GAP;

    public const float RATE_BUTTONS_TOP = STARS_TOP + STAR + Theme.GAP;

    public const float RATE_US_HEIGHT = RATE_BUTTONS_TOP + Theme.BUTTON_HEIGHT + Theme.PADDING;

    private static readonly Vector2 _center = new(0.5f, 0.5f);

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(SETTINGS_DIALOG, BuildSettings);
        runtime.Templates.Register(PAUSE_DIALOG, BuildPause);
        runtime.Templates.Register(RATE_US_DIALOG, BuildRateUs);
        Icon(runtime, ICON_STAR, Star);
        Icon(runtime, ICON_CLOSE, Cross);
        Icon(runtime, ICON_PREVIOUS, p => Chevron(new Vector2(1f - p.X, p.Y)));
        Icon(runtime, ICON_NEXT, Chevron);
    }

    /// <summary>The top of each option row in the list, by the row's place.</summary>
    public static float RowTop(int row) => row * ROW;

    private static SceneObject BuildSettings()
    {
        var (dialog, card, list, area) = OptionsView<SettingsDialog>(SETTINGS_DIALOG, SETTINGS_HEIGHT, "ids_settings");
        dialog.listRect = area;
        dialog.darkModeToggle = SwitchRow(list, "DarkMode", 5, "ids_dark_theme");
        var close = ViewKit.Place("Close", card, Theme.DIALOG_WIDTH - Theme.PADDING + 16f - ROW, Theme.PADDING + (ViewKit.TITLE_HEIGHT - ROW) / 2f, ROW, ROW);
        dialog.backButton = IconButton(close, ICON_CLOSE, 48f);
        var (left, right) = ViewKit.ButtonPair(card, BUTTONS_TOP);
        dialog.restartButton = ViewKit.TextButton(left, "ids_restart", ButtonStyle.Secondary);
        dialog.rateUsButton = ViewKit.TextButton(right, "ids_rate_us", ButtonStyle.Primary);
        dialog.policyButton = ViewKit.TextButton(ViewKit.WideButton(card, "PolicyLink", LINKS_TOP, ROW), "ids_privacy_policy", ButtonStyle.Link);
        dialog.termsButton = ViewKit.TextButton(ViewKit.WideButton(card, "TermsLink", LINKS_TOP + ROW, ROW), "ids_terms_of_use", ButtonStyle.Link);
        dialog.primaryButton = dialog.backButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildPause()
    {
        var (dialog, card, list, _) = OptionsView<PauseDialog>(PAUSE_DIALOG, PAUSE_HEIGHT, "ids_pause");
        dialog.darkThemeToggle = SwitchRow(list, "DarkTheme", 5, "ids_dark_theme");
        var (left, right) = ViewKit.ButtonPair(card, BUTTONS_TOP);
        dialog.restartButton = ViewKit.TextButton(left, "ids_restart", ButtonStyle.Secondary);
        dialog.backButton = ViewKit.TextButton(right, "ids_continue", ButtonStyle.Primary);
        dialog.policyButton = ViewKit.TextButton(ViewKit.WideButton(card, "PolicyLink", LINKS_TOP, ROW), "ids_privacy_policy", ButtonStyle.Link);
        dialog.primaryButton = dialog.backButton;
        return dialog.SceneObject;
    }

    /// <summary>
    /// A dialog of options: the card with its heading, and the list of the controls both dialogs have,
    /// in the rows 0 to 9; row 5, the dark theme, is the dialog's own, each naming it its way.
    /// </summary>
    private static (T Dialog, SceneObject Card, SceneObject List, SceneObject Area) OptionsView<T>(string name, float height, string titleId)
        where T : OptionsDialog, new()
    {
        var dialog = ViewKit.ViewRoot<T>(name, ViewType.Dialog);
        var card = ViewKit.DialogCard(dialog.SceneObject, height);
        ViewKit.Label(ViewKit.Place("Title", card, Theme.PADDING + ROW, Theme.PADDING, INNER_WIDTH - 2f * ROW, ViewKit.TITLE_HEIGHT), titleId, Theme.HEADING_SIZE, ThemeToken.Ink);
        ViewKit.AddDialogClips(dialog);

        // The list's area ends a padding above the card's edge; a dialog may stretch it down to the edge.
        var area = new SceneObject("ListArea", card) { HasRect = true };
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = new Vector2(1f, (height - Theme.PADDING) / height);
        area.Pivot = Vector2.Zero;
        area.AnchoredPosition = new Vector2(Theme.PADDING, LIST_TOP);
        area.SizeDelta = new Vector2(-2f * Theme.PADDING, -LIST_TOP);

        // The rows scroll in a clipped window of VISIBLE_ROWS rows at the area's top.
        var window = ViewKit.Place(LIST_NAME, area, 0f, 0f, INNER_WIDTH, VISIBLE_ROWS * ROW);
        window.AddComponent<ClipRect>();
        var scroll = window.AddComponent<ScrollList>();
        var list = ViewKit.Place(ROWS_NAME, window, 0f, 0f, INNER_WIDTH, OPTION_ROWS * ROW);
        scroll.content = list;

        dialog.soundToggle = SwitchRow(list, "Sound", 0, "ids_sound");
        (dialog.soundVolumeSlider, dialog.soundVolumeText) = VolumeRow(list, "SoundVolume", 1);
        dialog.musicToggle = SwitchRow(list, "Music", 2, "ids_music");
        (dialog.musicVolumeSlider, dialog.musicVolumeText) = VolumeRow(list, "MusicVolume", 3);
        dialog.vibrationToggle = SwitchRow(list, "Vibration", 4, "ids_vibration");
        dialog.reducedMotionToggle = SwitchRow(list, "ReducedMotion", 6, "ids_reduced_motion");
        (dialog.previousLanguageButton, dialog.languageText, dialog.nextLanguageButton) = LanguageRow(list, 7);
        dialog.colorSymbolsToggle = SwitchRow(list, "ColorSymbols", 8, LocaleConst.COLOUR_SYMBOLS);
        dialog.usageStatisticsToggle = SwitchRow(list, "UsageStatistics", 9, LocaleConst.USAGE_STATISTICS);
        return (dialog, card, list, area);
    }

    /// <summary>A row with its caption and a switch on the right; a tap anywhere on the row flips it.</summary>
    public static Toggle SwitchRow(SceneObject list, string name, int row, string captionId)
    {
        var node = ViewKit.Place(name, list, 0f, RowTop(row), INNER_WIDTH, ROW);
        ViewKit.Paint(node, ThemeToken.Surface);
        ViewKit.Label(ViewKit.Place("Caption", node, 0f, 0f, INNER_WIDTH - SWITCH_WIDTH - Theme.GAP, ROW), captionId, Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Left);

        var track = ViewKit.Box("Switch", node, new Vector2(1f, 0.5f), new Vector2(SWITCH_WIDTH, SWITCH_HEIGHT), Vector2.Zero, new Vector2(1f, 0.5f));
        var offTrack = ViewKit.Paint(ViewKit.Fill("Off", track), ThemeToken.Track, ImageShape.RoundedRectangle, SWITCH_HEIGHT / 2f, takesInput: false);
        var knob = SWITCH_HEIGHT - 16f;
        var offKnob = ViewKit.Paint(ViewKit.Box("Knob", offTrack.SceneObject, new Vector2(0f, 0.5f), new Vector2(knob, knob), new Vector2(8f, 0f), new Vector2(0f, 0.5f)),
            ThemeToken.MutedInk, ImageShape.Circle, takesInput: false);
        var on = ViewKit.Fill("On", track);
        var onTrack = ViewKit.Paint(on, ThemeToken.Accent, ImageShape.RoundedRectangle, SWITCH_HEIGHT / 2f, takesInput: false);
        var onKnob = ViewKit.Paint(ViewKit.Box("Knob", on, new Vector2(1f, 0.5f), new Vector2(knob, knob), new Vector2(-8f, 0f), new Vector2(1f, 0.5f)),
            ThemeToken.OnAccent, ImageShape.Circle, takesInput: false);
        on.SetActive(false);

        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = on;
        node.AddComponent<PressTint>().targets = new[] { offTrack, offKnob, onTrack, onKnob };
        return toggle;
    }

    /// <summary>A "Volume" caption, a slider from 0 to 100 in whole steps and the value in percent.</summary>
    public static (Slider Slider, Text Value) VolumeRow(SceneObject list, string name, int row)
    {
        var node = ViewKit.Place(name, list, 0f, RowTop(row), INNER_WIDTH, ROW);
        ViewKit.Label(ViewKit.Place("Caption", node, 0f, 0f, CAPTION_WIDTH, ROW), "ids_volume", Theme.BODY_SIZE, ThemeToken.MutedInk, TextAlignment.Left);
        var width = INNER_WIDTH - CAPTION_WIDTH - VOLUME_WIDTH - 2f * 16f;
        var area = ViewKit.Place("Slider", node, CAPTION_WIDTH + 16f, 0f, width, ROW);
        // The whole row's height takes the pointer, so the thin track is easy to hit.
        var hit = area.AddComponent<Image>();
        hit.Color = Color.Clear;

        const float TRACK = 16f;
        const float HANDLE = 48f;
        // The handle's middle runs the whole width, so it stands out half its size at the ends.
        var track = ViewKit.Box("Track", area, new Vector2(0.5f, 0.5f), new Vector2(width, TRACK), Vector2.Zero);
        var trackImage = ViewKit.Paint(track, ThemeToken.Track, ImageShape.RoundedRectangle, TRACK / 2f, takesInput: false);
        var fill = new SceneObject("Fill", track).Stretch();
        ViewKit.Paint(fill, ThemeToken.Accent, ImageShape.RoundedRectangle, TRACK / 2f, takesInput: false);
        var handle = ViewKit.Box("Handle", track, new Vector2(0f, 0.5f), new Vector2(HANDLE, HANDLE), Vector2.Zero, _center);
        var handleImage = ViewKit.Paint(handle, ThemeToken.Accent, ImageShape.Circle, takesInput: false);

        var slider = area.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        slider.WholeNumbers = true;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        var tint = area.AddComponent<PressTint>();
        tint.targets = new[] { trackImage, handleImage };
        tint.slider = slider;

        var value = ViewKit.Label(ViewKit.Place("Value", node, INNER_WIDTH - VOLUME_WIDTH, 0f, VOLUME_WIDTH, ROW), "", Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Right);
        return (slider, value);
    }

    /// <summary>The language caption and the language's own name between a back and a forward arrow.</summary>
    public static (Button Previous, Text Name, Button Next) LanguageRow(SceneObject list, int row)
    {
        var node = ViewKit.Place("Language", list, 0f, RowTop(row), INNER_WIDTH, ROW);
        ViewKit.Label(ViewKit.Place("Caption", node, 0f, 0f, CAPTION_WIDTH, ROW), "ids_language", Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Left);
        var previous = IconButton(ViewKit.Place("Previous", node, CAPTION_WIDTH, 0f, ROW, ROW), ICON_PREVIOUS, 44f);
        var next = IconButton(ViewKit.Place("Next", node, INNER_WIDTH - ROW, 0f, ROW, ROW), ICON_NEXT, 44f);
        var name = ViewKit.Label(ViewKit.Place("Name", node, CAPTION_WIDTH + ROW, 0f, INNER_WIDTH - CAPTION_WIDTH - 2f * ROW, ROW), LocaleConst.LANGUAGE_ENGLISH, Theme.BODY_SIZE, ThemeToken.Ink);
        // One stop for the keys: Left and Right step through the languages, Enter takes the next one.
        var stop = node.AddComponent<FocusStop>();
        stop.adjust = direction => (direction > 0 ? next : previous).Press();
        stop.press = () => next.Press();
        return (previous, name, next);
    }

    /// <summary>A round button of the track colour with an icon in ink.</summary>
    public static Button IconButton(SceneObject node, string icon, float iconSize)
    {
        var face = ViewKit.Paint(node, ThemeToken.Track, ImageShape.Circle);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = face;
        ViewKit.Paint(ViewKit.Box("Icon", node, _center, new Vector2(iconSize, iconSize), Vector2.Zero), ThemeToken.Ink, ImageShape.Sprite, takesInput: false).Sprite = icon;
        return button;
    }

    private static SceneObject BuildRateUs()
    {
        var (dialog, card, _, _) = ViewKit.DialogView<RateUsDialog>(RATE_US_DIALOG, RATE_US_HEIGHT, "ids_rate_us_title", "ids_rate_us_body", RATE_BODY_HEIGHT);
        const int STARS = 5;
        var row = STARS * STAR + (STARS - 1) * STAR_GAP;
        var left = (Theme.DIALOG_WIDTH - row) / 2f;
        dialog.stars = new SceneObject[STARS];
        dialog.starButtons = new Button[STARS];
        // One stop for the keys: Left and Right choose the stars, Enter rates.
        var starRow = ViewKit.Place("Stars", card, left, STARS_TOP, row, STAR);
        starRow.AddComponent<FocusStop>();
        for (var i = 0; i < STARS; i++)
        {
            var node = ViewKit.Place("Star" + i, starRow, i * (STAR + STAR_GAP), 0f, STAR, STAR);
            var unlit = ViewKit.Paint(node, ThemeToken.MutedInk, ImageShape.Sprite);
            ViewKit.Themed(unlit, ThemeToken.MutedInk, 0.35f);
            unlit.Sprite = ICON_STAR;
            var button = node.AddComponent<Button>();
            button.TargetGraphic = unlit;
            var lit = ViewKit.Fill("Lit", node);
            ViewKit.Paint(lit, ThemeToken.Accent, ImageShape.Sprite, takesInput: false).Sprite = ICON_STAR;
            dialog.stars[i] = lit;
            dialog.starButtons[i] = button;
        }

        var (exit, rate) = ViewKit.ButtonPair(card, RATE_BUTTONS_TOP);
        dialog.exitButton = ViewKit.TextButton(exit, "ids_not_now", ButtonStyle.Secondary);
        dialog.rateButton = ViewKit.TextButton(rate, "ids_rate", ButtonStyle.Primary);
        dialog.buttonRate = rate;
        // In the rate button's place while no star is chosen: the same caption, greyed, taking no taps.
        var disabled = ViewKit.Place("RateDisabled", card, rate.AnchoredPosition.X, RATE_BUTTONS_TOP, rate.Size.X, Theme.BUTTON_HEIGHT);
        ViewKit.TextButton(disabled, "ids_rate", ButtonStyle.Secondary).Interactable = false;
        ViewKit.Themed(disabled.GetComponentInChildren<Text>(includeInactive: true)!, ThemeToken.MutedInk);
        dialog.buttonRateDisabled = disabled;
        dialog.primaryButton = dialog.rateButton;
        return dialog.SceneObject;
    }

    // ---- the icons: white shapes on a clear ground as signed distances on a unit square, y down ----

    private static void Icon(EngineRuntime runtime, string name, Func<Vector2, float> distance)
    {
        const int SIZE = 128;
        // Drawn on a worker, off the boot's path: the first frame that shows the icon waits for it if need be.
        var sprite = new Lazy<SpriteAsset>(() => SpriteAsset.Generate(name, SIZE, SIZE,
            (u, v) => Color.White.WithAlpha(Math.Clamp(0.5f - distance(new Vector2(u, v)) * SIZE, 0f, 1f))));
        runtime.Resources.Register(name, sprite);
        _ = Task.Run(() => sprite.Value);
    }

    /// <summary>A five-pointed star, point up, its corners softly rounded.</summary>
    private static float Star(Vector2 p)
    {
        var q = p - new Vector2(0.5f, 0.53f);
        var corners = new Vector2[10];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.46f : 0.19f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return Polygon(q, corners) - 0.02f;
    }

    private static float Cross(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(0.22f, 0.22f), new Vector2(0.78f, 0.78f)), Segment(p, new Vector2(0.78f, 0.22f), new Vector2(0.22f, 0.78f))) - 0.07f;

    /// <summary>An arrow head pointing right.</summary>
    private static float Chevron(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(0.36f, 0.18f), new Vector2(0.68f, 0.5f)), Segment(p, new Vector2(0.68f, 0.5f), new Vector2(0.36f, 0.82f))) - 0.08f;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance to the polygon's edge, negative inside (even-odd rule).</summary>
    private static float Polygon(Vector2 p, Vector2[] corners)
    {
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var (a, b) = (corners[j], corners[i]);
            distance = MathF.Min(distance, Segment(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X))
            {
                inside = !inside;
            }
        }

        return inside ? -distance : distance;
    }
}
