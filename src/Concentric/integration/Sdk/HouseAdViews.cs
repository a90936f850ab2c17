using System.Numerics;
using Concentric.Engine;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Integration;

/// <summary>Builds the house ads: a small, tidy promotion of the game itself, in the player's language.</summary>
public static class HouseAdViews
{
    public const string OVERLAY_NAME = "HouseAdOverlay";
    public const string BANNER_NAME = "HouseAdBanner";
    public const string CLOSE_NAME = "Close";
    public const string CARD_NAME = "Card";
    public const string CALL_TO_ACTION_NAME = "PlayButton";
    public const string COUNTDOWN_NAME = "Countdown";
    public const string PROGRESS_NAME = "Progress";
    public const string REWARD_EARNED_NAME = "RewardEarned";
    public const string INTERSTITIAL_TEMPLATE = "HouseAdInterstitial";
    public const string REWARDED_TEMPLATE = "HouseAdRewarded";
    public const string BANNER_TEMPLATE = "HouseAdBanner";

    private const float BADGE_WIDTH = 176f;

    public const float BANNER_HEIGHT = 160f;

    /// <summary>Width of the rewarded ad's progress track; the bar grows to it.</summary>
    public const float TRACK_WIDTH = 620f;

    private static readonly Vector2 _cardSize = new(860f, 1240f);

    /// <summary>The house ads as templates, in the theme current when one is made.</summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(INTERSTITIAL_TEMPLATE, () => BuildOverlay(HouseAdKind.Interstitial, Theme.Current));
        runtime.Templates.Register(REWARDED_TEMPLATE, () => BuildOverlay(HouseAdKind.Rewarded, Theme.Current));
        runtime.Templates.Register(BANNER_TEMPLATE, () => BuildBanner(Theme.Current));
    }

    public static string TemplateFor(HouseAdKind kind) => kind == HouseAdKind.Rewarded ? REWARDED_TEMPLATE : INTERSTITIAL_TEMPLATE;

    /// <summary>A full-screen ad; the rewarded kind has a countdown and a progress bar. Its owner connects the buttons.</summary>
    public static SceneObject BuildOverlay(HouseAdKind kind, ThemeColors theme)
    {
        var root = new SceneObject(OVERLAY_NAME).Stretch();
        root.AddComponent<Canvas>().SortingOrder = UiLayers.AD_OVERLAY;
        // The backdrop takes every touch, so nothing under the ad reacts.
        root.AddComponent<Image>().Color = theme.Shroud;

        var card = Box(CARD_NAME, root, new Vector2(0.5f, 0.5f), _cardSize, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = theme.Surface;
        cardImage.Shape = ImageShape.RoundedRectangle;
        cardImage.CornerRadius = 48f;
        card.AddComponent<Button>();

        Badge(card, theme, new Vector2(40f, 40f));
        var closeButton = Box(CLOSE_NAME, card, Vector2.Zero, new Vector2(88f, 88f), new Vector2(_cardSize.X - 128f, 40f), Vector2.Zero);
        var closeImage = closeButton.AddComponent<Image>();
        closeImage.Shape = ImageShape.Circle;
        closeImage.Color = theme.Track;
        closeButton.AddComponent<Button>();
        Label(closeButton, "×", 64f, theme.Ink);

        Logo(card, theme, new Vector2(_cardSize.X / 2f, 400f), 360f, animate: true);
        Label(Box("Title", card, Vector2.Zero, new Vector2(_cardSize.X, 120f), new Vector2(0f, 620f), Vector2.Zero), "Concentric", 96f, theme.Ink);
        Localized(Box("Tagline", card, Vector2.Zero, new Vector2(_cardSize.X - 120f, 120f), new Vector2(60f, 750f), Vector2.Zero),
            LocaleConst.AD_TAGLINE, 44f, theme.MutedInk);

        if (kind == HouseAdKind.Interstitial)
        {
            Localized(Box("Features", card, Vector2.Zero, new Vector2(_cardSize.X - 120f, 100f), new Vector2(60f, 890f), Vector2.Zero),
                LocaleConst.AD_FEATURES, 36f, theme.MutedInk);
        }
        else
        {
            // The countdown's number is filled in by the presenter; the earned line replaces it at the end.
            var status = new Vector2(_cardSize.X - 80f, 96f);
            Localized(Box(COUNTDOWN_NAME, card, Vector2.Zero, status, new Vector2(40f, 880f), Vector2.Zero), LocaleConst.AD_REWARD_IN, 40f, theme.Ink);
            var earned = Box(REWARD_EARNED_NAME, card, Vector2.Zero, status, new Vector2(40f, 880f), Vector2.Zero);
            Localized(earned, LocaleConst.AD_REWARD_EARNED, 40f, theme.Ink);
            earned.SetActive(false);
            var track = Box("Track", card, Vector2.Zero, new Vector2(TRACK_WIDTH, 20f), new Vector2((_cardSize.X - TRACK_WIDTH) / 2f, 990f), Vector2.Zero);
            var trackImage = track.AddComponent<Image>();
            trackImage.Shape = ImageShape.RoundedRectangle;
            trackImage.CornerRadius = 10f;
            trackImage.Color = theme.Track;
            trackImage.RaycastTarget = false;
            var fill = Box(PROGRESS_NAME, track, Vector2.Zero, new Vector2(0f, 20f), Vector2.Zero, Vector2.Zero);
            var fillImage = fill.AddComponent<Image>();
            fillImage.Shape = ImageShape.RoundedRectangle;
            fillImage.CornerRadius = 10f;
            fillImage.Color = theme.Accent;
            fillImage.RaycastTarget = false;
        }

        var play = Box(CALL_TO_ACTION_NAME, card, Vector2.Zero, new Vector2(640f, 128f), new Vector2(110f, 1060f), Vector2.Zero);
        var playImage = play.AddComponent<Image>();
        playImage.Shape = ImageShape.RoundedRectangle;
        playImage.CornerRadius = 64f;
        playImage.Color = theme.Accent;
        play.AddComponent<Button>();
        Localized(play, LocaleConst.AD_PLAY, 48f, theme.OnAccent);

        card.LocalScale = new Vector2(0.92f, 0.92f);
        card.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
        return root;
    }

    /// <summary>A strip at the bottom of the canvas.</summary>
    public static SceneObject BuildBanner(ThemeColors theme)
    {
        var root = new SceneObject(BANNER_NAME);
        root.Anchor(new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(1f, 1f);
        root.SizeDelta = new Vector2(0f, BANNER_HEIGHT);
        root.AddComponent<Canvas>().SortingOrder = UiLayers.AD_BANNER;
        root.AddComponent<Image>().Color = theme.Surface;

        var edge = Box("Edge", root, Vector2.Zero, new Vector2(1080f, 3f), Vector2.Zero, Vector2.Zero);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = theme.Track;
        edgeImage.RaycastTarget = false;

        Logo(root, theme, new Vector2(100f, BANNER_HEIGHT / 2f), 112f, animate: false);
        Label(Box("Title", root, Vector2.Zero, new Vector2(620f, 60f), new Vector2(190f, 24f), Vector2.Zero), "Concentric", 46f, theme.Ink, TextAlignment.Left);
        Localized(Box("Tagline", root, Vector2.Zero, new Vector2(620f, 48f), new Vector2(190f, 88f), Vector2.Zero),
            LocaleConst.AD_BANNER_TAGLINE, 32f, theme.MutedInk, TextAlignment.Left);
        Badge(root, theme, new Vector2(1080f - 40f - BADGE_WIDTH, (BANNER_HEIGHT - 52f) / 2f));
        return root;
    }

    /// <summary>The game's emblem: three concentric rings and a dot.</summary>
    private static void Logo(SceneObject parent, ThemeColors theme, Vector2 center, float size, bool animate)
    {
        var logo = Box("Logo", parent, Vector2.Zero, new Vector2(size, size), center, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 3; i++)
        {
            var diameter = size * (1f - i * 0.3f);
            var ring = Box("Ring" + i, logo, new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero, new Vector2(0.5f, 0.5f));
            var image = ring.AddComponent<Image>();
            image.Shape = ImageShape.Ring;
            image.RingThickness = size * 0.1f;
            image.Color = theme.Rings[i];
            image.RaycastTarget = false;
            if (animate)
            {
                ring.TweenScale(0.9f, 0.9f).SetDelay(i * 0.15f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
        }

        var dotSize = size * 0.16f;
        var dot = Box("Dot", logo, new Vector2(0.5f, 0.5f), new Vector2(dotSize, dotSize), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var dotImage = dot.AddComponent<Image>();
        dotImage.Shape = ImageShape.Circle;
        dotImage.Color = theme.Ink;
        dotImage.RaycastTarget = false;
    }

    private static void Badge(SceneObject parent, ThemeColors theme, Vector2 position)
    {
        var badge = Box("AdBadge", parent, Vector2.Zero, new Vector2(BADGE_WIDTH, 52f), position, Vector2.Zero);
        var image = badge.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 14f;
        image.Color = theme.Accent;
        image.RaycastTarget = false;
        Localized(badge, LocaleConst.AD, 30f, theme.OnAccent);
    }

    private static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2 pivot)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(anchor, size, position, pivot);
        return node;
    }

    private static void Localized(SceneObject node, string stringId, float size, Color color, TextAlignment alignment = TextAlignment.Center) =>
        LocalizedItem.Localize(Label(node, stringId, size, color, alignment), stringId);

    private static Text Label(SceneObject node, string value, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }
}
