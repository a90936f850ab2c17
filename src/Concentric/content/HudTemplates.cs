using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The game's HUD and the level band of the game screen, on the 1080 x 1920 canvas. From the top: the
/// menu button, the score and the help and settings buttons; under them the level with its progress bar,
/// the colours of the level and the best score; the board (the scene's); the chip's area; the boosters,
/// clear of the banner at the bottom edge. Everything is placed from the canvas edges or the board.
/// </summary>
public static class HudTemplates
{
    public const string GAME_SCREEN = "GameScreen";
    public const string HUD = "GameUI";
    public const string TOP_PANEL = "TopPanel";
    public const string BOOSTERS_PANEL = "BoostersPanel";
    public const string HIGHLIGHTED_PANEL = "HighlightedBoosterPanel";
    public const string BOARD_SHROUD = "GameBoardShroud";
    public const string SWATCHES = "Swatches";

    public const float CANVAS_WIDTH = 1080f;
    public const float CANVAS_HEIGHT = 1920f;
    public const float MARGIN = Theme.MARGIN;
    public const float ROUND_BUTTON = 112f;
    public const float ROW_TOP = MARGIN;

    /// <summary>The captions over the level's bar and over the best score.</summary>
    public const float CAPTION_TOP = ROW_TOP + ROUND_BUTTON + 8f;
    public const float CAPTION_HEIGHT = 36f;

    /// <summary>The level badge and the bar beside it.</summary>
    public const float LEVEL_ROW_TOP = CAPTION_TOP + CAPTION_HEIGHT;
    public const float BADGE = 64f;
    public const float BAR_HEIGHT = 28f;
    public const float BAR_TRAVEL = GameScreen.PROGRESS_END - GameScreen.PROGRESS_START;
    public const float BAR_WIDTH = -GameScreen.PROGRESS_START;
    /// <summary>Wide enough for a colour symbol inside; the rim keeps a swatch apart from either theme's ground.</summary>
    public const float SWATCH = 44f;
    public const float SWATCH_GAP = 14f;
    public const float SWATCH_RIM = 3f;

    public const float BOOSTER = 120f;
    public const float KEY_CAP = 44f;
    public const float BOOSTER_GAP = 56f;
    public const float BADGE_SMALL = 56f;

    /// <summary>
    /// Keeps the boosters and their key caps above the 160-unit banner strip at the bottom of the canvas,
    /// and their count badges clear of the chip above them.
    /// </summary>
    public const float BANNER_CLEARANCE = 192f;

    /// <summary>The boosters from left to right, with their pictures and their desktop keys.</summary>
    public static readonly (GameController.Booster Booster, string Icon, KeyCode Key)[] BoosterRow =
    {
        (GameController.Booster.Reroll, IconSprites.REROLL, KeyCode.Q),
        (GameController.Booster.RemoveColor, IconSprites.REMOVE_COLOR, KeyCode.W),
        (GameController.Booster.UniversalColor, IconSprites.UNIVERSAL, KeyCode.E),
        (GameController.Booster.Hammer, IconSprites.HAMMER, KeyCode.R),
    };

    /// <summary>The pad buttons of the boosters, in the order of <see cref="BoosterRow"/>.</summary>
    public static readonly KeyCode[] BoosterPadButtons = { KeyCode.PadX, KeyCode.PadY, KeyCode.PadLeftBumper, KeyCode.PadRightBumper };

    private static readonly Vector2 _center = ViewKit.Center;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(GAME_SCREEN, BuildGameScreen);
    }

    /// <summary>Where the level badge sits; the progress bar runs to its right.</summary>
    public static Vector2 BadgeCenter => new(MARGIN + BADGE / 2f, LEVEL_ROW_TOP + BADGE / 2f);

    /// <summary>The visible span of the bar, from the badge's edge: the bar's travel.</summary>
    public static Rect BarClip => new(MARGIN + BADGE - 4f, BadgeCenter.Y - BAR_HEIGHT / 2f, BAR_TRAVEL, BAR_HEIGHT);

    /// <summary>The centre of the swatch of a colour index, in the row under the level badge.</summary>
    public static Vector2 SwatchCenter(int index) =>
        new(BarClip.X + index * (SWATCH + SWATCH_GAP) + SWATCH / 2f, BadgeCenter.Y + BADGE / 2f + 12f + SWATCH / 2f);

    /// <summary>The centre of the booster at a place of the row, above the banner.</summary>
    public static Vector2 BoosterCenter(int index)
    {
        var row = BoosterRow.Length * BOOSTER + (BoosterRow.Length - 1) * BOOSTER_GAP;
        var x = (CANVAS_WIDTH - row) / 2f + BOOSTER / 2f + index * (BOOSTER + BOOSTER_GAP);
        return new Vector2(x, CANVAS_HEIGHT - BANNER_CLEARANCE - BOOSTER / 2f);
    }

    /// <summary>The area below the board: the chip's and the boosters'. The lifting panel dims it.</summary>
    public static Rect LowerArea(Rect board) => new(0f, board.Bottom, CANVAS_WIDTH, CANVAS_HEIGHT - board.Bottom);

    /// <summary>
    /// Builds the HUD into the game scene above the board, and returns its root. The chip area stays in the
    /// bottom panel except while the HUD lifts it.
    /// </summary>
    public static GameUI Build(SceneObject parent, Rect board, SceneObject bottomPanel, SceneObject chipHolder)
    {
        var root = new SceneObject(HUD, parent).Stretch();
        var hud = root.AddComponent<GameUI>();
        hud.bottomPanel = bottomPanel;
        hud._chipHolder = chipHolder;

        var top = ViewKit.Fill(TOP_PANEL, root);
        hud.topPanelFader = top.AddComponent<GroupFader>();
        var score = ViewKit.Place("Score", top, 240f, ROW_TOP - 8f, CANVAS_WIDTH - 480f, ROUND_BUTTON + 16f);
        hud.playerScoreText = ViewKit.Label(score, "", Theme.SCORE_SIZE, ThemeToken.Ink);
        var help = RoundButton(top, "HelpButton", new Vector2(CANVAS_WIDTH - MARGIN - ROUND_BUTTON * 1.5f - 16f, ROW_TOP + ROUND_BUTTON / 2f), null);
        ViewKit.Label(ViewKit.Fill("Mark", help.SceneObject), "", Theme.HEADING_SIZE, ThemeToken.Ink).Value = "?";
        var settings = RoundButton(top, "SettingsButton", new Vector2(CANVAS_WIDTH - MARGIN - ROUND_BUTTON / 2f, ROW_TOP + ROUND_BUTTON / 2f), IconSprites.SETTINGS);
        help.OnClick.AddListener(hud.OnButtonClick);
        help.OnClick.AddListener(hud.OnHelpClick);
        settings.OnClick.AddListener(hud.OnButtonClick);
        settings.OnClick.AddListener(hud.OnSettingsClick);
        Caption(top, "BestCaption", LocaleConst.BEST_SCORE, TextAlignment.Right);
        hud.bestScoreText = BestScore(top);
        Swatches(top);

        hud.helpButton = help;
        hud.menuButton = root.Runtime.Templates.Instantiate(GAME_SCREEN, root).GetComponent<GameScreen>()!.backButton;

        var lower = LowerArea(board);
        hud._boostersPanel = ViewKit.Place(BOOSTERS_PANEL, root, lower.X, lower.Y, lower.Width, lower.Height);
        for (var i = 0; i < BoosterRow.Length; i++)
        {
            var button = BoosterButton(hud._boostersPanel, i, lower);
            button._button!.OnClick.AddListener(hud.OnButtonClick);
            hud.boosters.Add(button);
        }

        hud._gameBoardShroud = ViewKit.Place(BOARD_SHROUD, root, 0f, 0f, CANVAS_WIDTH, board.Bottom);
        ViewKit.Paint(hud._gameBoardShroud, ThemeToken.Shroud);
        hud._gameBoardShroud.SetActive(false);

        hud.highlightedBoosterPanel = ViewKit.Place(HIGHLIGHTED_PANEL, root, lower.X, lower.Y, lower.Width, lower.Height);
        ViewKit.Paint(hud.highlightedBoosterPanel, ThemeToken.Shroud);
        hud.highlightedBoosterPanel.SetActive(false);

        root.AddComponent<BoosterHotkeys>().gameUI = hud;
        return hud;
    }

    /// <summary>The level band: the way to the menu, the level number on its badge and the progress bar.</summary>
    private static SceneObject BuildGameScreen()
    {
        var view = ViewKit.ViewRoot<GameScreen>(GAME_SCREEN, ViewType.Screen);
        var root = view.SceneObject;
        var band = ViewKit.Fill("TopPanel", root);
        view.topPanelFader = band.AddComponent<GroupFader>();
        view.backButton = RoundButton(band, "MenuButton", new Vector2(MARGIN + ROUND_BUTTON / 2f, ROW_TOP + ROUND_BUTTON / 2f), IconSprites.LEVELS);

        Caption(band, "LevelCaption", LocaleConst.LEVEL, TextAlignment.Left);
        var clip = BarClip;
        var track = ViewKit.Place("Track", band, BadgeCenter.X, clip.Y, clip.Right - BadgeCenter.X, BAR_HEIGHT);
        ViewKit.Paint(track, ThemeToken.Track, ImageShape.RoundedRectangle, BAR_HEIGHT / 2f, takesInput: false);
        var mask = ViewKit.Place("Progress", band, clip.X, clip.Y, clip.Width, clip.Height);
        mask.AddComponent<ClipRect>();
        view.progressBarImage = ViewKit.Box("Bar", mask, new Vector2(0f, 0.5f), new Vector2(BAR_WIDTH, BAR_HEIGHT), new Vector2(GameScreen.PROGRESS_START, 0f));
        ViewKit.Paint(view.progressBarImage, ThemeToken.Accent, ImageShape.RoundedRectangle, BAR_HEIGHT / 2f, takesInput: false);

        var badge = ViewKit.Box("LevelBadge", band, ViewKit.TopLeft, new Vector2(BADGE, BADGE), BadgeCenter, _center);
        ViewKit.Paint(badge, ThemeToken.Accent, ImageShape.Circle, takesInput: false);
        view.levelNumberText = ViewKit.Label(ViewKit.Fill("Number", badge), "", Theme.CAPTION_SIZE, ThemeToken.OnAccent);
        return root;
    }

    private static void Caption(SceneObject parent, string name, string id, TextAlignment alignment)
    {
        var width = (CANVAS_WIDTH - 2f * MARGIN) / 2f;
        var x = alignment == TextAlignment.Left ? MARGIN : CANVAS_WIDTH - MARGIN - width;
        ViewKit.Label(ViewKit.Place(name, parent, x, CAPTION_TOP, width, CAPTION_HEIGHT), id, Theme.CAPTION_SIZE, ThemeToken.MutedInk, alignment).Wrap = false;
    }

    private static IconWithText BestScore(SceneObject parent)
    {
        const float HEIGHT = 56f;
        var width = 360f;
        var box = ViewKit.Place("BestScore", parent, CANVAS_WIDTH - MARGIN - width, BadgeCenter.Y - HEIGHT / 2f, width, HEIGHT);
        var label = ViewKit.Fill("Label", box);
        var text = ViewKit.Label(label, "", Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Right);
        text.Wrap = false;
        var icon = ViewKit.Box("Crown", box, new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), Vector2.Zero);
        Icon(icon, IconSprites.CROWN, ThemeToken.Accent);
        var best = box.AddComponent<IconWithText>();
        best._text = text;
        best._icon = icon.GetComponent<Image>();
        best._iconOffset = new Vector2(-30f, -2f);
        return best;
    }

    private static void Swatches(SceneObject parent)
    {
        var settings = App.GetInjectionBinding(typeof(GameSettings)) as GameSettings;
        var count = settings == null ? 0 : Math.Min(settings.colors.Count, settings.darkThemeColors.Count);
        var top = BadgeCenter.Y + BADGE / 2f + 12f;
        var row = ViewKit.Place(SWATCHES, parent, BarClip.X, top, count * (SWATCH + SWATCH_GAP), SWATCH);
        var display = row.AddComponent<ColorsDisplay>();
        display.colorImages = new Image[count];
        for (var i = 0; i < count; i++)
        {
            var node = ViewKit.Place("Swatch" + i, row, i * (SWATCH + SWATCH_GAP), 0f, SWATCH, SWATCH);
            var swatch = node.AddComponent<Image>();
            swatch.Shape = ImageShape.Circle;
            swatch.RaycastTarget = false;
            // The swatch keeps the colour it was given until the next level or restart; its rim, over its
            // edge, follows the theme, so that a colour of the other theme still stands out.
            var rim = ViewKit.Box("Rim", node, _center, new Vector2(SWATCH + 2f * SWATCH_RIM, SWATCH + 2f * SWATCH_RIM), Vector2.Zero);
            ViewKit.Paint(rim, ThemeToken.MutedInk, ImageShape.Ring, takesInput: false).RingThickness = SWATCH_RIM + 1f;
            ViewKit.ColorSymbol(node, swatch, Vector2.Zero, badge: false);
            display.colorImages[i] = swatch;
        }
    }

    private static BoosterButton BoosterButton(SceneObject panel, int index, Rect lower)
    {
        var (booster, icon, key) = BoosterRow[index];
        var center = BoosterCenter(index) - new Vector2(lower.X, lower.Y);
        var node = ViewKit.Box("Booster_" + booster, panel, ViewKit.TopLeft, new Vector2(BOOSTER, BOOSTER), center, _center);
        var button = node.AddComponent<BoosterButton>();
        button.boosterType = booster;
        button.hotKey = key;
        button.padButton = BoosterPadButtons[index];

        var face = Face(node, BOOSTER);
        button._button = face.AddComponent<Button>();
        button._button.TargetGraphic = face.GetComponent<Image>();
        var picture = ViewKit.Box("Icon", face, _center, new Vector2(72f, 72f), Vector2.Zero);
        if (booster == GameController.Booster.UniversalColor)
        {
            // Its own colours: the ring of every colour.
            var image = picture.AddComponent<Image>();
            image.Shape = ImageShape.Sprite;
            image.Sprite = icon;
            image.RaycastTarget = false;
        }
        else
        {
            Icon(picture, icon, ThemeToken.Ink);
        }

        // The rim lights while the booster can be used.
        var indicator = ViewKit.Box("Indicator", node, _center, new Vector2(BOOSTER, BOOSTER), Vector2.Zero);
        ViewKit.Paint(indicator, ThemeToken.Accent, ImageShape.Ring, takesInput: false).RingThickness = 6f;
        button.boosterIndicator = indicator;

        var corner = new Vector2(BOOSTER / 2f - 12f, -BOOSTER / 2f + 12f);
        button.countIcon = Badge(node, "CountBadge", corner, ThemeToken.Accent);
        button.boosterCount = ViewKit.Label(ViewKit.Fill("Count", button.countIcon), "", Theme.CAPTION_SIZE, ThemeToken.OnAccent);
        button.adIcon = Badge(node, "AdBadge", corner, ThemeToken.Ink);
        Icon(ViewKit.Box("Video", button.adIcon, _center, new Vector2(32f, 32f), Vector2.Zero), IconSprites.VIDEO, ThemeToken.Surface);

        var keyCap = ViewKit.Box("Key", node, _center, new Vector2(KEY_CAP, KEY_CAP), new Vector2(-BOOSTER / 2f + 12f, BOOSTER / 2f - 12f));
        ViewKit.Paint(keyCap, ThemeToken.Track, ImageShape.RoundedRectangle, 12f, takesInput: false);
        var letter = ViewKit.Label(ViewKit.Fill("Letter", keyCap), "", Theme.MIN_TEXT_SIZE, ThemeToken.Ink);
        letter.Value = key.ToString();
        var hint = keyCap.AddComponent<InputHint>();
        (hint.label, hint.key, hint.padButton) = (letter, key, button.padButton);

        // Locked: the face veiled in its own colour, so the picture recedes in both themes, and a muted rim
        // and a solid lock badge, so that the button still reads as one against the dark background.
        var locked = ViewKit.Fill("Lock", node);
        var veil = ViewKit.Box("Veil", locked, _center, new Vector2(BOOSTER, BOOSTER), Vector2.Zero).AddComponent<Image>();
        veil.Shape = ImageShape.Circle;
        veil.RaycastTarget = false;
        ViewKit.Themed(veil, ThemeToken.Surface, 0.6f);
        var rim = ViewKit.Box("Rim", locked, _center, new Vector2(BOOSTER, BOOSTER), Vector2.Zero);
        ViewKit.Paint(rim, ThemeToken.MutedInk, ImageShape.Ring, takesInput: false).RingThickness = 4f;
        var lockBadge = Badge(locked, "LockBadge", corner, ThemeToken.MutedInk);
        Icon(ViewKit.Box("LockIcon", lockBadge, _center, new Vector2(36f, 36f), Vector2.Zero), IconSprites.LOCK, ThemeToken.Surface);
        button._lockIcon = locked;
        return button;
    }

    /// <summary>A round button on its soft shadow, with an icon in the ink colour.</summary>
    public static Button RoundButton(SceneObject parent, string name, Vector2 center, string? icon)
    {
        var node = ViewKit.Box(name, parent, ViewKit.TopLeft, new Vector2(ROUND_BUTTON, ROUND_BUTTON), center, _center);
        var face = Face(node, ROUND_BUTTON);
        var button = face.AddComponent<Button>();
        button.TargetGraphic = face.GetComponent<Image>();
        if (icon != null)
        {
            Icon(ViewKit.Box("Icon", face, _center, new Vector2(56f, 56f), Vector2.Zero), icon, ThemeToken.Ink);
        }

        return button;
    }

    private static SceneObject Face(SceneObject node, float size)
    {
        var shadow = ViewKit.Box(ViewKit.SHADOW_NAME, node, _center, new Vector2(size, size), new Vector2(0f, Theme.SHADOW_OFFSET * 0.8f));
        ViewKit.Paint(shadow, ThemeToken.Shadow, ImageShape.Circle, takesInput: false);
        var face = ViewKit.Box("Face", node, _center, new Vector2(size, size), Vector2.Zero);
        ViewKit.Paint(face, ThemeToken.Surface, ImageShape.Circle);
        return face;
    }

    private static SceneObject Badge(SceneObject parent, string name, Vector2 center, ThemeToken fill)
    {
        var badge = ViewKit.Box(name, parent, _center, new Vector2(BADGE_SMALL, BADGE_SMALL), center);
        ViewKit.Paint(badge, fill, ImageShape.Circle, takesInput: false);
        return badge;
    }

    private static void Icon(SceneObject node, string sprite, ThemeToken token)
    {
        var image = ViewKit.Paint(node, token, ImageShape.Sprite, takesInput: false);
        image.Sprite = sprite;
    }
}
