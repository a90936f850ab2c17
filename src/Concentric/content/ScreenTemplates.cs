using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The game's full screens: the menu with its list of levels, the result of a game and the
/// congratulations. Each covers the game and keeps its main button above the banner strip.
/// </summary>
public static class ScreenTemplates
{
    public const string LEVEL_LIST_SCREEN = "LevelListScreen";
    public const string REPLAY_SCREEN = "ReplayScreen";
    public const string CONGRATS_SCREEN = "CongratsScreen";

    public const float WIDE_BUTTON = 640f;
    public const float TILE = 208f;
    public const float TILE_GAP = 32f;
    public const float DOT = 20f;

    /// <summary>Where the level grid may run: under its heading, down to the bottom margin.</summary>
    public const float GRID_TOP = 1180f;
    public const float GRID_BOTTOM = HudTemplates.CANVAS_HEIGHT - Theme.MARGIN;

    private static readonly Vector2 _center = ViewKit.Center;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(LEVEL_LIST_SCREEN, BuildLevelList);
        runtime.Templates.Register(REPLAY_SCREEN, BuildReplay);
        runtime.Templates.Register(CONGRATS_SCREEN, BuildCongrats);
    }

    /// <summary>The side of a level tile and the columns of the grid: the largest tiles that let every level fit.</summary>
    public static (float Tile, int Columns) GridFor(int levels)
    {
        var width = HudTemplates.CANVAS_WIDTH - 2f * Theme.MARGIN;
        var best = (Tile: 0f, Columns: 4);
        for (var columns = 4; columns <= 8; columns++)
        {
            var rows = Math.Max(1, (levels + columns - 1) / columns);
            var byWidth = (width - (columns - 1) * TILE_GAP) / columns;
            var byHeight = (GRID_BOTTOM - GRID_TOP - (rows - 1) * TILE_GAP) / rows;
            var tile = MathF.Min(TILE, MathF.Min(byWidth, byHeight));
            if (tile > best.Tile)
            {
                best = (tile, columns);
            }
        }

        // Up to 30 levels the tiles stay at least a tap target wide; a longer list would need to scroll.
        return best;
    }

    private static SceneObject BuildLevelList()
    {
        var view = TitledScreen<LevelListScreen>(LEVEL_LIST_SCREEN, 200f, 360f, 500f, LocaleConst.GAME_TITLE);
        var root = view.SceneObject;
        view.settingsButton = HudTemplates.RoundButton(root, "SettingsButton",
            new Vector2(HudTemplates.CANVAS_WIDTH - Theme.MARGIN - HudTemplates.ROUND_BUTTON / 2f, Theme.MARGIN + HudTemplates.ROUND_BUTTON / 2f), IconSprites.SETTINGS);
        view.continueButton = MainButton(root, "ContinueButton", 680f, LocaleConst.CONTINUE, ButtonStyle.Primary);
        view.newGameButton = MainButton(root, "NewGameButton", 680f + Theme.BUTTON_HEIGHT + Theme.GAP, LocaleConst.NEW_GAME, ButtonStyle.Secondary);
        view.primaryButton = view.continueButton;

        var settings = App.GetInjectionBinding(typeof(GameSettings)) as GameSettings;
        var levels = settings?.levels ?? Array.Empty<LevelConfig>();
        var (tile, columns) = GridFor(levels.Length);
        var rowWidth = columns * tile + (columns - 1) * TILE_GAP;
        var left = (HudTemplates.CANVAS_WIDTH - rowWidth) / 2f;
        // The heading stands over the grid's left edge.
        var heading = ViewKit.Place("LevelsHeading", root, left, GRID_TOP - 104f, rowWidth, 72f);
        ViewKit.Label(heading, LocaleConst.LEVELS, Theme.HEADING_SIZE, ThemeToken.Ink, TextAlignment.Left);
        for (var i = 0; i < levels.Length; i++)
        {
            var x = left + i % columns * (tile + TILE_GAP);
            var y = GRID_TOP + i / columns * (tile + TILE_GAP);
            view.levelItems.Add(LevelTile(root, levels[i], settings!, new Rect(x, y, tile, tile)));
        }

        return root;
    }

    private static LevelListItem LevelTile(SceneObject parent, LevelConfig level, GameSettings settings, Rect rect)
    {
        var node = ViewKit.Place("Level" + level.Id, parent, rect.X, rect.Y, rect.Width, rect.Height);
        var item = node.AddComponent<LevelListItem>();
        item.level = level.Id;
        item.button = node.AddComponent<Button>();
        var number = level.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var numberSize = rect.Width >= TILE ? Theme.HEADING_SIZE : Theme.BODY_SIZE;
        item.playedState = TileFace(node, "Played", ThemeToken.Surface, ThemeToken.Ink, number, numberSize, level, settings);
        item.currentState = TileFace(node, "Current", ThemeToken.Accent, ThemeToken.OnAccent, number, numberSize, level, settings);
        item.lockedState = TileFace(node, "Locked", ThemeToken.Track, ThemeToken.MutedInk, null, numberSize, level, settings);
        return item;
    }

    /// <summary>A tile's face in one state: the level number over its colours, or a lock.</summary>
    private static SceneObject TileFace(SceneObject tile, string name, ThemeToken fill, ThemeToken ink, string? number, float numberSize, LevelConfig level, GameSettings settings)
    {
        var face = ViewKit.Fill(name, tile);
        ViewKit.Paint(face, fill, ImageShape.RoundedRectangle, Theme.BUTTON_RADIUS);
        var side = tile.Size.X;
        if (number == null)
        {
            var icon = ViewKit.Box("Lock", face, _center, new Vector2(side * 0.3f, side * 0.3f), Vector2.Zero);
            ViewKit.Paint(icon, ink, ImageShape.Sprite, takesInput: false).Sprite = IconSprites.LOCK;
            return face;
        }

        var label = ViewKit.Box("Number", face, _center, new Vector2(side, numberSize * 1.4f), new Vector2(0f, -side * 0.1f));
        ViewKit.Label(label, "", numberSize, ink).Value = number;
        var colors = Math.Min(level.NumberOfColors, Math.Min(settings.colors.Count, settings.darkThemeColors.Count));
        var dot = MathF.Min(DOT, side * 0.8f / Math.Max(1, colors) - 8f);
        var row = colors * dot + (colors - 1) * 8f;
        for (var c = 0; c < colors; c++)
        {
            var at = new Vector2(-row / 2f + dot / 2f + c * (dot + 8f), side * 0.26f);
            // A rim of the card's colour keeps a dot apart from a face of its own hue.
            var rim = ViewKit.Box("Rim" + c, face, _center, new Vector2(dot + 6f, dot + 6f), at);
            ViewKit.Paint(rim, ThemeToken.Surface, ImageShape.Circle, takesInput: false);
            var image = ViewKit.Box("Color" + c, face, _center, new Vector2(dot, dot), at).AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.RaycastTarget = false;
            ViewKit.Themed(image, settings.GetRingColor(c, false), settings.GetRingColor(c, true));
        }

        return face;
    }

    private static SceneObject BuildReplay()
    {
        var view = TitledScreen<ReplayScreen>(REPLAY_SCREEN, 160f, 300f, 420f, LocaleConst.RESULT_TITLE);
        var root = view.SceneObject;

        const float CARD_TOP = 580f;
        const float CARD_HEIGHT = 488f;
        var card = ViewKit.DialogCard(root, CARD_HEIGHT);
        card.AnchoredPosition = new Vector2(0f, CARD_TOP + CARD_HEIGHT / 2f - HudTemplates.CANVAS_HEIGHT / 2f);
        root.FindChild(ViewKit.SHADOW_NAME)!.AnchoredPosition = card.AnchoredPosition + new Vector2(0f, Theme.SHADOW_OFFSET);
        var inner = Theme.DIALOG_WIDTH - 2f * Theme.PADDING;
        ViewKit.Label(ViewKit.Place("ScoreCaption", card, Theme.PADDING, Theme.PADDING, inner, 48f), LocaleConst.SCORE, Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        view.scoreText = ViewKit.Label(ViewKit.Place("Score", card, Theme.PADDING, Theme.PADDING + 48f, inner, 128f), "", Theme.SCORE_SIZE, ThemeToken.Ink);
        var divider = ViewKit.Place("Divider", card, Theme.PADDING, 256f, inner, 3f);
        ViewKit.Paint(divider, ThemeToken.Track, takesInput: false);
        view.bestScoreText = Stat(card, "Best", 0, LocaleConst.BEST_SCORE);
        view.levelNumberText = Stat(card, "Level", 1, LocaleConst.LEVEL);

        view.goButton = MainButton(root, "GoButton", CARD_TOP + CARD_HEIGHT + 64f, LocaleConst.PLAY_AGAIN, ButtonStyle.Primary);
        view.primaryButton = view.goButton;
        return root;
    }

    /// <summary>One of the two figures side by side under the score: a caption over its value.</summary>
    private static Text Stat(SceneObject card, string name, int column, string captionId)
    {
        var width = (Theme.DIALOG_WIDTH - 2f * Theme.PADDING - Theme.GAP) / 2f;
        var x = Theme.PADDING + column * (width + Theme.GAP);
        ViewKit.Label(ViewKit.Place(name + "Caption", card, x, 296f, width, 48f), captionId, Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        return ViewKit.Label(ViewKit.Place(name, card, x, 352f, width, 88f), "", Theme.HEADING_SIZE, ThemeToken.Ink);
    }

    private static SceneObject BuildCongrats()
    {
        var view = TitledScreen<CongratsScreen>(CONGRATS_SCREEN, 280f, 480f, 700f, LocaleConst.CONGRATS_GREAT);
        var root = view.SceneObject;
        var inner = HudTemplates.CANVAS_WIDTH - 2f * Theme.MARGIN;
        ViewKit.Label(ViewKit.Place("LevelCaption", root, Theme.MARGIN, 840f, inner, 56f), LocaleConst.LEVEL, Theme.BODY_SIZE, ThemeToken.MutedInk);
        view.levelNumberText = ViewKit.Label(ViewKit.Place("Level", root, Theme.MARGIN, 900f, inner, 88f), "", Theme.HEADING_SIZE, ThemeToken.Ink);
        ViewKit.Label(ViewKit.Place("ScoreCaption", root, Theme.MARGIN, 1020f, inner, 56f), LocaleConst.SCORE, Theme.BODY_SIZE, ThemeToken.MutedInk);
        view.scoreText = ViewKit.Label(ViewKit.Place("Score", root, Theme.MARGIN, 1076f, inner, 128f), "", Theme.SCORE_SIZE, ThemeToken.Ink);
        view.continueButton = MainButton(root, "ContinueButton", 1320f, LocaleConst.CONTINUE, ButtonStyle.Primary);
        view.primaryButton = view.continueButton;
        return root;
    }

    /// <summary>A full screen on the background colour: the emblem, and the title under it.</summary>
    private static T TitledScreen<T>(string name, float emblemSize, float emblemCenterY, float titleTop, string titleId) where T : BaseViewController, new()
    {
        var view = ViewKit.ViewRoot<T>(name, ViewType.Screen);
        var root = view.SceneObject;
        ViewKit.Backdrop(ViewKit.Fill("Background", root));
        ViewKit.Ripples(root);
        ViewKit.ThemedEmblem(root, emblemSize, new Vector2(0f, emblemCenterY - HudTemplates.CANVAS_HEIGHT / 2f));
        Heading(root, "Title", titleTop, titleId, Theme.TITLE_SIZE);
        return view;
    }

    /// <summary>One of a screen's main buttons, centred across it.</summary>
    private static Button MainButton(SceneObject root, string name, float top, string id, ButtonStyle style) =>
        ViewKit.TextButton(ViewKit.Place(name, root, (HudTemplates.CANVAS_WIDTH - WIDE_BUTTON) / 2f, top, WIDE_BUTTON, Theme.BUTTON_HEIGHT), id, style);

    private static void Heading(SceneObject root, string name, float top, string id, float size) =>
        ViewKit.Label(ViewKit.Place(name, root, Theme.MARGIN, top, HudTemplates.CANVAS_WIDTH - 2f * Theme.MARGIN, size * 1.5f), id, size, ThemeToken.Ink);
}
