using System.Numerics;
using Concentric.Engine;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The templates of the dialogs of play: the level-end dialogs (congratulation, lose, level complete)
/// and the booster and help dialogs. Each is a column on the dialog card, laid out from the top.
/// </summary>
public static class PlayDialogTemplates
{
    public const string CONGRATS_DIALOG = "CongratsDialog";
    public const string LOSE_DIALOG = "LoseDialog";
    public const string LEVEL_COMPLETE_DIALOG = "LevelCompleteDialog";
    public const string GET_BOOSTER_DIALOG = "GetBoosterDialog";
    public const string UNLOCK_BOOSTER_DIALOG = "UnlockBoosterDialog";
    public const string NEW_COLOR_DIALOG = "NewColorDialog";
    public const string HELP_DIALOG = "HelpDialog";

    public const float INNER_WIDTH = Theme.DIALOG_WIDTH - 2f * Theme.PADDING;
    public const float TITLE_ROW = 96f;
    public const float PICTURE = 224f;
    public const float PICTURE_ICON = 168f;
    public const float SCORE_ROW = 96f;
    public const float BODY_ROW = 100f;
    public const float HINT_ROW = 150f;
    public const float NAME_ROW = 64f;
    public const float SMALL_GAP = 16f;
    public const float HELP_PICTURE = 104f;
    public const float HELP_RULE_ROW = 150f;
    public const float HELP_BOOSTER_ROW = 128f;
    public const float HELP_HEADING_ROW = 64f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(CONGRATS_DIALOG, BuildCongrats);
        runtime.Templates.Register(LOSE_DIALOG, BuildLose);
        runtime.Templates.Register(LEVEL_COMPLETE_DIALOG, BuildLevelComplete);
        runtime.Templates.Register(GET_BOOSTER_DIALOG, BuildGetBooster);
        runtime.Templates.Register(UNLOCK_BOOSTER_DIALOG, BuildUnlockBooster);
        runtime.Templates.Register(NEW_COLOR_DIALOG, BuildNewColor);
        runtime.Templates.Register(HELP_DIALOG, BuildHelp);
    }

    /// <summary>The score colours are the accent of each theme: the one hue the player's eye already follows.</summary>
    public static string ScoreColor(ThemeColors theme) => theme.Accent.ToHex().TrimStart('#');

    private static SceneObject BuildCongrats()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var picture = column.Take(PICTURE, Theme.GAP);
        var offer = column.Take(BODY_ROW, SMALL_GAP);
        var score = column.Take(SCORE_ROW, SMALL_GAP);
        var claim = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var skip = column.Take(Theme.MIN_HIT, SMALL_GAP);
        var (dialog, card) = Dialog<CongratsDialog>(CONGRATS_DIALOG, column.Height);
        // Which congratulation is chosen when the dialog opens.
        dialog._congratsText = Line(card, "Title", title, TITLE_ROW, "", Theme.TITLE_SIZE, ThemeToken.Ink);
        dialog._rewardBoosterIcon = Picture(card, picture);
        Line(card, "Offer", offer, BODY_ROW, LocaleConst.CONGRATS_OFFER, Theme.BODY_SIZE, ThemeToken.MutedInk);
        dialog._score = Score(card, "Score", score, LocaleConst.SCORE);
        dialog.claimButton = ViewKit.TextButton(ViewKit.WideButton(card, "Claim", claim), LocaleConst.WATCH_VIDEO, ButtonStyle.Primary);
        dialog.skipButton = ViewKit.TextButton(ViewKit.WideButton(card, "Skip", skip, Theme.MIN_HIT), LocaleConst.SKIP, ButtonStyle.Link);
        dialog._skipButton = dialog.skipButton.SceneObject;
        (dialog._scoreLightThemeColor, dialog._scoreDarkThemeColor) = (ScoreColor(Theme.Light), ScoreColor(Theme.Dark));
        dialog.primaryButton = dialog.claimButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildLose()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var emblem = column.Take(PICTURE, Theme.GAP);
        var score = column.Take(SCORE_ROW, Theme.GAP);
        var best = column.Take(SCORE_ROW);
        var restart = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var (dialog, card) = Dialog<LoseDialog>(LOSE_DIALOG, column.Height);
        Line(card, "Title", title, TITLE_ROW, LocaleConst.LOSE_TITLE, Theme.TITLE_SIZE, ThemeToken.Ink);
        // The game's rings, quiet: the board is full, nothing is lost but the round.
        var (rings, dot) = ViewKit.Emblem(card, PICTURE * 0.8f, new Vector2(0f, emblem + PICTURE / 2f - column.Height / 2f));
        foreach (var part in rings.Append(dot))
        {
            ViewKit.Themed(part, ThemeToken.Track);
        }

        dialog.currentScore = Score(card, "Score", score, LocaleConst.SCORE);
        dialog.bestScore = Score(card, "BestScore", best, LocaleConst.BEST_SCORE);
        dialog.restartButton = ViewKit.TextButton(ViewKit.WideButton(card, "Restart", restart), LocaleConst.PLAY_AGAIN, ButtonStyle.Primary);
        (dialog._scoreLightThemeColor, dialog._scoreDarkThemeColor) = (ScoreColor(Theme.Light), ScoreColor(Theme.Dark));
        dialog.primaryButton = dialog.restartButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildLevelComplete()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var picture = column.Take(PICTURE, Theme.GAP);
        var score = column.Take(SCORE_ROW, Theme.GAP);
        var moves = column.Take(SCORE_ROW);
        var claim = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var skip = column.Take(Theme.MIN_HIT, SMALL_GAP);
        var (dialog, card) = Dialog<LevelCompleteDialog>(LEVEL_COMPLETE_DIALOG, column.Height);
        Line(card, "Title", title, TITLE_ROW, LocaleConst.LEVEL_COMPLETE, Theme.TITLE_SIZE, ThemeToken.Ink);
        dialog._rewardBoosterIcon = Picture(card, picture);
        dialog.score = Score(card, "Score", score, LocaleConst.SCORE);
        dialog.moves = Score(card, "Moves", moves, LocaleConst.MOVES);
        dialog.claimButton = ViewKit.TextButton(ViewKit.WideButton(card, "Claim", claim), LocaleConst.WATCH_VIDEO, ButtonStyle.Primary);
        dialog.skipButton = ViewKit.TextButton(ViewKit.WideButton(card, "Skip", skip, Theme.MIN_HIT), LocaleConst.SKIP, ButtonStyle.Link);
        dialog._skipButton = dialog.skipButton.SceneObject;
        (dialog._scoreLightThemeColor, dialog._scoreDarkThemeColor) = (ScoreColor(Theme.Light), ScoreColor(Theme.Dark));
        dialog.primaryButton = dialog.claimButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildGetBooster()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var picture = column.Take(PICTURE, Theme.GAP);
        var name = column.Take(NAME_ROW, SMALL_GAP);
        var offer = column.Take(BODY_ROW, SMALL_GAP);
        var row = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var (dialog, card) = Dialog<GetBoosterDialog>(GET_BOOSTER_DIALOG, column.Height);
        Line(card, "Title", title, TITLE_ROW, LocaleConst.GET_BOOSTER, Theme.TITLE_SIZE, ThemeToken.Ink);
        dialog._boosterIcon = Picture(card, picture);
        // The booster's own name, given when the dialog opens.
        dialog.boosterName = Line(card, "Name", name, NAME_ROW, "", Theme.BUTTON_TEXT_SIZE, ThemeToken.Ink);
        Line(card, "Offer", offer, BODY_ROW, LocaleConst.CONGRATS_OFFER, Theme.BODY_SIZE, ThemeToken.MutedInk);
        var (left, right) = ViewKit.ButtonPair(card, row);
        // Beside the shroud, a visible way out for a mouse.
        dialog.closeButton = ViewKit.TextButton(left, LocaleConst.CLOSE, ButtonStyle.Secondary);
        dialog.receiveButton = ViewKit.TextButton(right, LocaleConst.WATCH_VIDEO, ButtonStyle.Primary);
        dialog.primaryButton = dialog.receiveButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildUnlockBooster()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var picture = column.Take(PICTURE, Theme.GAP);
        var name = column.Take(NAME_ROW, SMALL_GAP);
        var hint = column.Take(HINT_ROW, SMALL_GAP);
        var claim = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var (dialog, card) = Dialog<UnlockBoosterDialog>(UNLOCK_BOOSTER_DIALOG, column.Height);
        Line(card, "Title", title, TITLE_ROW, LocaleConst.NEW_BOOSTER, Theme.TITLE_SIZE, ThemeToken.Ink);
        dialog._boosterIcon = Picture(card, picture);
        dialog.boosterName = Line(card, "Name", name, NAME_ROW, "", Theme.BUTTON_TEXT_SIZE, ThemeToken.Ink);
        dialog._boosterHint = Line(card, "Hint", hint, HINT_ROW, "", Theme.BODY_SIZE, ThemeToken.MutedInk);
        // Right under the name, however many lines it takes.
        dialog._boosterHint.Alignment = TextAlignment.Top;
        dialog.claimButton = ViewKit.TextButton(ViewKit.WideButton(card, "Claim", claim), LocaleConst.CLAIM, ButtonStyle.Primary);
        dialog.primaryButton = dialog.claimButton;
        return dialog.SceneObject;
    }

    private static SceneObject BuildNewColor()
    {
        var column = new Column();
        var title = column.Take(TITLE_ROW);
        var picture = column.Take(PICTURE, Theme.GAP);
        var body = column.Take(BODY_ROW, Theme.GAP);
        var claim = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var (dialog, card) = Dialog<NewColorDialog>(NEW_COLOR_DIALOG, column.Height);
        Line(card, "Title", title, TITLE_ROW, LocaleConst.NEW_COLOR, Theme.TITLE_SIZE, ThemeToken.Ink);
        // The three ring sizes of the game in the new colour, round a dot of it.
        var (rings, dot) = ViewKit.Emblem(card, PICTURE, new Vector2(0f, picture + PICTURE / 2f - column.Height / 2f));
        dialog._ringImages = rings.Append(dot).ToArray();
        ViewKit.ColorSymbol(dot.SceneObject, dot, Vector2.Zero, badge: true);
        Line(card, "Body", body, BODY_ROW, LocaleConst.NEW_COLOR_BODY, Theme.BODY_SIZE, ThemeToken.MutedInk);
        dialog.claimButton = ViewKit.TextButton(ViewKit.WideButton(card, "Claim", claim), LocaleConst.CONTINUE, ButtonStyle.Primary);
        dialog.primaryButton = dialog.claimButton;
        return dialog.SceneObject;
    }

    /// <summary>The three rules, each beside a picture of it, then the four boosters with their hints.</summary>
    private static SceneObject BuildHelp()
    {
        var rules = new[] { LocaleConst.HELP_DRAG, LocaleConst.HELP_HOLDER, LocaleConst.HELP_LINE };
        var column = new Column();
        var title = column.Take(ViewKit.TITLE_HEIGHT);
        var ruleTops = rules.Select((_, i) => column.Take(HELP_RULE_ROW, i == 0 ? 24f : SMALL_GAP)).ToArray();
        var heading = column.Take(HELP_HEADING_ROW, Theme.GAP);
        var boosterTops = HudTemplates.BoosterRow.Select((_, i) => column.Take(HELP_BOOSTER_ROW, i == 0 ? SMALL_GAP : 8f)).ToArray();
        var close = column.Take(Theme.BUTTON_HEIGHT, Theme.GAP);
        var (dialog, card) = Dialog<HelpDialog>(HELP_DIALOG, column.Height);
        Line(card, "Title", title, ViewKit.TITLE_HEIGHT, LocaleConst.HOW_TO_PLAY, Theme.HEADING_SIZE, ThemeToken.Ink);

        const float TEXT_X = Theme.PADDING + HELP_PICTURE + 24f;
        const float TEXT_WIDTH = INNER_WIDTH - HELP_PICTURE - 24f;
        for (var i = 0; i < rules.Length; i++)
        {
            var top = ruleTops[i];
            var badge = ViewKit.Place("Rule" + (i + 1), card, Theme.PADDING, top + (HELP_RULE_ROW - HELP_PICTURE) / 2f, HELP_PICTURE, HELP_PICTURE);
            ViewKit.Paint(badge, ThemeToken.Accent, ImageShape.Circle, takesInput: false);
            ViewKit.Label(ViewKit.Fill("Number", badge), "", Theme.HEADING_SIZE, ThemeToken.OnAccent).Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            ViewKit.Label(ViewKit.Place("RuleText" + (i + 1), card, TEXT_X, top, TEXT_WIDTH, HELP_RULE_ROW), rules[i], Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Left);
        }

        ViewKit.Label(ViewKit.Place("Boosters", card, Theme.PADDING, heading, INNER_WIDTH, HELP_HEADING_ROW), LocaleConst.BOOSTERS, Theme.BUTTON_TEXT_SIZE, ThemeToken.Ink, TextAlignment.Left);
        for (var i = 0; i < boosterTops.Length; i++)
        {
            var (booster, icon, _) = HudTemplates.BoosterRow[i];
            var top = boosterTops[i];
            var face = ViewKit.Place("Booster_" + booster, card, Theme.PADDING, top + (HELP_BOOSTER_ROW - HELP_PICTURE) / 2f, HELP_PICTURE, HELP_PICTURE);
            ViewKit.Paint(face, ThemeToken.Track, ImageShape.Circle, takesInput: false);
            var picture = ViewKit.Paint(ViewKit.Box("Icon", face, ViewKit.Center, new Vector2(64f, 64f), Vector2.Zero), ThemeToken.Ink, ImageShape.Sprite, takesInput: false);
            picture.Sprite = icon;
            if (booster == Game.GameController.Booster.UniversalColor)
            {
                ViewKit.Themed(picture, Color.White, Color.White);
            }

            ViewKit.Label(ViewKit.Place("Name_" + booster, card, TEXT_X, top, TEXT_WIDTH, 56f), BoosterPicture.NameIds[booster], Theme.BUTTON_TEXT_SIZE, ThemeToken.Ink, TextAlignment.Left);
            ViewKit.Label(ViewKit.Place("Hint_" + booster, card, TEXT_X, top + 56f, TEXT_WIDTH, HELP_BOOSTER_ROW - 56f), BoosterPicture.HintIds[booster], Theme.CAPTION_SIZE, ThemeToken.MutedInk, TextAlignment.TopLeft);
        }

        dialog.closeButton = ViewKit.TextButton(ViewKit.WideButton(card, "Close", close), LocaleConst.CLOSE, ButtonStyle.Primary);
        dialog.primaryButton = dialog.closeButton;
        return dialog.SceneObject;
    }

    private static (T Dialog, SceneObject Card) Dialog<T>(string name, float height) where T : BaseViewController, new()
    {
        var view = ViewKit.ViewRoot<T>(name, ViewType.Dialog);
        var card = ViewKit.DialogCard(view.SceneObject, height);
        ViewKit.AddDialogClips(view);
        return (view, card);
    }

    private static Text Line(SceneObject card, string name, float top, float height, string stringId, float size, ThemeToken token) =>
        ViewKit.Label(ViewKit.Place(name, card, Theme.PADDING, top, INNER_WIDTH, height), stringId, size, token);

    private static LocalizedItem Score(SceneObject card, string name, float top, string stringId)
    {
        var label = Line(card, name, top, SCORE_ROW, stringId, Theme.BUTTON_TEXT_SIZE, ThemeToken.Ink);
        // Its number is added after the caption, on the same line.
        label.Wrap = false;
        return label.SceneObject.GetComponent<LocalizedItem>()!;
    }

    /// <summary>A booster's picture on a round plate in the middle of the card.</summary>
    private static Image Picture(SceneObject card, float top)
    {
        var plate = ViewKit.Place("Picture", card, (Theme.DIALOG_WIDTH - PICTURE) / 2f, top, PICTURE, PICTURE);
        ViewKit.Paint(plate, ThemeToken.Track, ImageShape.Circle, takesInput: false);
        var icon = ViewKit.Paint(ViewKit.Box("Icon", plate, ViewKit.Center, new Vector2(PICTURE_ICON, PICTURE_ICON), Vector2.Zero), ThemeToken.Ink, ImageShape.Sprite, takesInput: false);
        return icon;
    }

    /// <summary>Rows taken from the top of a card, each after its gap; the card's height follows.</summary>
    private sealed class Column
    {
        private float _bottom = Theme.PADDING;

        public float Height => _bottom + Theme.PADDING;

        public float Take(float height, float gap = 0f)
        {
            var top = _bottom + gap;
            _bottom = top + height;
            return top;
        }
    }
}
