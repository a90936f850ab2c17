using System.Numerics;
using Concentric.Engine;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// The parts that view templates are built from, all coloured from <see cref="Theme"/> and following
/// the dark-theme switch: view roots, dialog cards with their shadow, labels with localized texts,
/// buttons, the loading wheel and the game's emblem.
/// </summary>
public static class ViewKit
{
    public const string CARD_NAME = "Card";
    public const string SHADOW_NAME = "Shadow";
    public const string LABEL_NAME = "Label";
    public const string BAND_NAME = "HeaderBand";
    public const string RIPPLES_NAME = "Ripples";
    public const string SHOW_CLIP = "DialogShow";
    public const string HIDE_CLIP = "DialogHide";

    public const float TITLE_HEIGHT = 80f;
    public const float BODY_TOP = Theme.PADDING + TITLE_HEIGHT + 24f;

    // The emblem's proportions, as fractions of its size: each ring is a step smaller than the one around it.
    // The program's icons are drawn from them too (tools/IconGen).
    public const float EMBLEM_RING_STEP = 0.3f;
    public const float EMBLEM_RING_THICKNESS = 0.08f;
    public const float EMBLEM_DOT = 0.16f;
    public const int EMBLEM_RINGS = 3;

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>The root of a view: stretched over its layer, with its fader and its controller.</summary>
    public static T ViewRoot<T>(string name, ViewType type) where T : BaseViewController, new()
    {
        var root = new SceneObject(name).Stretch();
        var fader = root.AddComponent<GroupFader>();
        var view = root.AddComponent<T>();
        view.ViewType = type;
        view.fader = fader;
        return view;
    }

    /// <summary>A child rect of fixed size, placed by its pivot at a point of the parent.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(anchor, size, position, pivot);
        return node;
    }

    /// <summary>A child rect placed by its top-left corner inside the parent's top-left corner.</summary>
    public static SceneObject Place(string name, SceneObject parent, float x, float y, float width, float height) =>
        Box(name, parent, TopLeft, new Vector2(width, height), new Vector2(x, y), TopLeft);

    public static SceneObject Fill(string name, SceneObject parent) => new SceneObject(name, parent).Stretch();

    /// <summary>The widget takes the light colour now and the dark one while the dark theme is on.</summary>
    public static T Themed<T>(T graphic, Color light, Color dark) where T : Component, IGraphic
    {
        graphic.Color = light;
        // A widget themed again keeps one controller, with the later colours.
        var controller = graphic.SceneObject.Components.OfType<DarkThemeColorController>().FirstOrDefault(c => c.graphic == graphic)
            ?? graphic.SceneObject.AddComponent<DarkThemeColorController>();
        controller.darkColor = dark;
        controller.normalColor = light;
        controller.graphic = graphic;
        // Themed again after the controller ran: it will not look again until the next switch.
        if (controller.IsStartedUp && Theme.IsDark)
        {
            graphic.Color = dark;
        }

        return graphic;
    }

    public static T Themed<T>(T graphic, ThemeToken token, float alpha = 1f) where T : Component, IGraphic =>
        Themed(graphic, Theme.Light[token].WithAlpha(Theme.Light[token].A * alpha), Theme.Dark[token].WithAlpha(Theme.Dark[token].A * alpha));

    public static Image Paint(SceneObject node, ThemeToken token, ImageShape shape = ImageShape.Rectangle, float radius = 0f, bool takesInput = true)
    {
        var image = node.AddComponent<Image>();
        image.Shape = shape;
        image.CornerRadius = radius;
        image.RaycastTarget = takesInput;
        return Themed(image, token);
    }

    /// <summary>
    /// The theme's backdrop over the node: a full screen on it shows the same ground as the game and its
    /// letterbox bars. Opaque, so it costs a plain fill; it takes the taps on it.
    /// </summary>
    public static Image Backdrop(SceneObject node)
    {
        var image = node.AddComponent<Image>();
        image.Shape = ImageShape.Backdrop;
        return image;
    }

    /// <summary>A label whose text comes from the locale by id; an empty id leaves the text to the code.</summary>
    public static Text Label(SceneObject node, string stringId, float size, ThemeToken token, TextAlignment alignment = TextAlignment.Center)
    {
        if (size < Theme.MIN_TEXT_SIZE)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Text under {Theme.MIN_TEXT_SIZE} units cannot be read at the smallest window.");
        }

        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = alignment;
        text.Wrap = true;
        Themed(text, token);
        if (stringId.Length > 0)
        {
            node.AddComponent<LocalizedItem>().StringId = stringId;
        }

        return text;
    }

    /// <summary>A dialog's card in the middle of the view, on its soft shadow; the card is returned.</summary>
    public static SceneObject DialogCard(SceneObject root, float height, float width = Theme.DIALOG_WIDTH, float y = 0f)
    {
        // A little wider than the card, so that it softens every edge and darkens the one below.
        var shadow = Box(SHADOW_NAME, root, Center, new Vector2(width + Theme.GRID, height + Theme.GRID), new Vector2(0f, y + Theme.SHADOW_OFFSET));
        Paint(shadow, ThemeToken.Shadow, ImageShape.RoundedRectangle, Theme.DIALOG_RADIUS, takesInput: false);
        var card = Box(CARD_NAME, root, Center, new Vector2(width, height), new Vector2(0f, y));
        // The card takes the taps on it, so that only a tap beside it reaches the shroud.
        Paint(card, ThemeToken.Surface, ImageShape.RoundedRectangle, Theme.DIALOG_RADIUS);
        // Its header band in the accent: the card's rounded top in the accent colour, its lower part covered
        // again by the card's surface, so the band follows the corners without a mask.
        var band = Place(BAND_NAME, card, 0f, 0f, width, 2f * Theme.DIALOG_RADIUS);
        Paint(band, ThemeToken.Accent, ImageShape.RoundedRectangle, Theme.DIALOG_RADIUS, takesInput: false);
        Paint(Place("Under", band, 0f, Theme.HEADER_BAND, width, 2f * Theme.DIALOG_RADIUS - Theme.HEADER_BAND), ThemeToken.Surface, takesInput: false);
        return card;
    }

    /// <summary>
    /// A dialog's view: a card of the given height with its heading and body text from the top, opening
    /// and closing by the dialogs' clips. Empty ids leave the texts to the controller.
    /// </summary>
    public static (T View, SceneObject Card, Text Title, Text Body) DialogView<T>(string name, float cardHeight, string titleId, string bodyId, float bodyHeight, float y = 0f)
        where T : BaseViewController, new()
    {
        var view = ViewRoot<T>(name, ViewType.Dialog);
        var card = DialogCard(view.SceneObject, cardHeight, y: y);
        var width = Theme.DIALOG_WIDTH - 2f * Theme.PADDING;
        var title = Label(Place("Title", card, Theme.PADDING, Theme.PADDING, width, TITLE_HEIGHT), titleId, Theme.HEADING_SIZE, ThemeToken.Ink);
        var body = Label(Place("Body", card, Theme.PADDING, BODY_TOP, width, bodyHeight), bodyId, Theme.BODY_SIZE, ThemeToken.MutedInk, TextAlignment.Top);
        AddDialogClips(view);
        return (view, card, title, body);
    }

    /// <summary>Where the row of buttons starts under a body of the given height.</summary>
    public static float ButtonsTop(float bodyHeight) => BODY_TOP + bodyHeight + Theme.GAP;

    /// <summary>The card's height with its last row of the given height ending at <paramref name="rowTop"/>.</summary>
    public static float CardHeight(float rowTop, float rowHeight = Theme.BUTTON_HEIGHT) => rowTop + rowHeight + Theme.PADDING;

    /// <summary>Two buttons side by side across the card at a height: the other action left, the main one right.</summary>
    public static (SceneObject Left, SceneObject Right) ButtonPair(SceneObject parent, float top)
    {
        var width = (Theme.DIALOG_WIDTH - 2f * Theme.PADDING - Theme.GAP) / 2f;
        return (Place("Left", parent, Theme.PADDING, top, width, Theme.BUTTON_HEIGHT),
            Place("Right", parent, Theme.PADDING + width + Theme.GAP, top, width, Theme.BUTTON_HEIGHT));
    }

    /// <summary>One button across the card at a height.</summary>
    public static SceneObject WideButton(SceneObject parent, string name, float top, float height = Theme.BUTTON_HEIGHT) =>
        Place(name, parent, Theme.PADDING, top, Theme.DIALOG_WIDTH - 2f * Theme.PADDING, height);

    /// <summary>The dialogs' opening and closing: the card grows in a little as the view fades in, and back out.</summary>
    public static void AddDialogClips(BaseViewController view)
    {
        var player = view.SceneObject.AddComponent<ClipPlayer>();
        view.dialogAnimation = player;
        view.showClip = new AnimationClip(SHOW_CLIP, false,
            new ClipTrack("", ClipProperty.Alpha, EasingCurve.Linear(0f, 0f, 0.2f, 1f)),
            new ClipTrack(CARD_NAME, ClipProperty.Scale, new EasingCurve(new Keyframe(0f, 0.9f, 0f, 1.2f), new Keyframe(0.25f, 1f))),
            new ClipTrack(SHADOW_NAME, ClipProperty.Scale, new EasingCurve(new Keyframe(0f, 0.9f, 0f, 1.2f), new Keyframe(0.25f, 1f))));
        view.hideClip = new AnimationClip(HIDE_CLIP, false,
            new ClipTrack("", ClipProperty.Alpha, EasingCurve.Linear(0f, 1f, 0.18f, 0f)),
            new ClipTrack(CARD_NAME, ClipProperty.Scale, EasingCurve.EaseInOut(0f, 1f, 0.18f, 0.94f)),
            new ClipTrack(SHADOW_NAME, ClipProperty.Scale, EasingCurve.EaseInOut(0f, 1f, 0.18f, 0.94f)));
        player.AddClip(view.showClip);
        player.AddClip(view.hideClip);
    }

    /// <summary>A button with a localized caption: the accent for the main action, the track for the other, none for a link.</summary>
    public static Button TextButton(SceneObject node, string stringId, ButtonStyle style)
    {
        if (node.Size.Y < Theme.MIN_HIT || node.Size.X < Theme.MIN_HIT)
        {
            throw new ArgumentException($"Button '{node.Name}' is {node.Size}; targets are at least {Theme.MIN_HIT} units.", nameof(node));
        }

        var (fill, ink, size) = style switch
        {
            ButtonStyle.Primary => (ThemeToken.Accent, ThemeToken.OnAccent, Theme.BUTTON_TEXT_SIZE),
            ButtonStyle.Secondary => (ThemeToken.Track, ThemeToken.Ink, Theme.BUTTON_TEXT_SIZE),
            _ => (ThemeToken.Surface, ThemeToken.Accent, Theme.BODY_SIZE),
        };
        var image = Paint(node, fill, ImageShape.RoundedRectangle, Theme.BUTTON_RADIUS);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Fill(LABEL_NAME, node);
        label.SizeDelta = new Vector2(-2f * Theme.GAP, 0f);
        Label(label, stringId, size, ink);
        return button;
    }

    /// <summary>Eight dots round a circle, fading along it, spun by a <see cref="LoadingWheel"/>.</summary>
    public static LoadingWheel Wheel(SceneObject node, ThemeToken token = ThemeToken.Accent, float rotationTime = 1f)
    {
        const int DOTS = 8;
        var spinner = Fill("Dots", node);
        var size = MathF.Min(node.Size.X, node.Size.Y);
        var dot = size * 0.18f;
        for (var i = 0; i < DOTS; i++)
        {
            var angle = i * MathF.Tau / DOTS;
            var at = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * (size / 2f - dot / 2f);
            var image = Box("Dot" + i, spinner, Center, new Vector2(dot, dot), at).AddComponent<Image>();
            image.Shape = ImageShape.Circle;
            image.RaycastTarget = false;
            // The dot at the head of the turn is the strongest; clockwise, so the trail runs back from it.
            Themed(image, token, 1f - 0.8f * ((DOTS - i) % DOTS) / DOTS);
        }

        var wheel = node.AddComponent<LoadingWheel>();
        wheel._wheel = spinner;
        wheel._rotationTime = rotationTime;
        return wheel;
    }

    /// <summary>
    /// The colour symbol of an image (a ring, a swatch): the mark, on a badge of the image's colour where
    /// the image is thinner than the mark, at a point from the centre of <paramref name="parent"/>.
    /// </summary>
    public static ColorSymbol ColorSymbol(SceneObject parent, Image source, Vector2 at, bool badge)
    {
        var side = badge ? ColorSymbols.BADGE : ColorSymbols.MARK;
        var marker = Box("Symbol", parent, Center, new Vector2(side, side), at);
        var symbol = parent.AddComponent<ColorSymbol>();
        symbol.source = source;
        symbol.marker = marker;
        if (badge)
        {
            symbol.badge = marker.AddComponent<Image>();
            symbol.badge.Shape = ImageShape.Circle;
            symbol.badge.RaycastTarget = false;
        }

        symbol.mark = Box("Mark", marker, Center, new Vector2(ColorSymbols.MARK, ColorSymbols.MARK), Vector2.Zero).AddComponent<Image>();
        symbol.mark.Shape = ImageShape.Symbol;
        symbol.mark.RaycastTarget = false;
        marker.SetActive(false);
        return symbol;
    }

    /// <summary>
    /// Wide, faint rings rising from below the bottom edge of a full screen, the game's emblem at the scale
    /// of the screen: they give the lower part of a page that has little to show something to rest on.
    /// </summary>
    public static void Ripples(SceneObject root)
    {
        var ripples = Fill(RIPPLES_NAME, root);
        for (var i = 0; i < 3; i++)
        {
            var diameter = 1000f + i * 440f;
            // Round a point under the middle of the bottom edge, so that only their tops show.
            var ring = Place("Ripple" + i, ripples, 540f - diameter / 2f, 2200f - diameter / 2f, diameter, diameter);
            var image = Paint(ring, ThemeToken.Track, ImageShape.Ring, takesInput: false);
            image.RingThickness = 44f - i * 10f;
            Themed(image, Theme.Light.Track.WithAlpha(0.9f - i * 0.25f), Theme.Dark.Track.WithAlpha(0.6f - i * 0.15f));
        }
    }

    /// <summary>The game's emblem: three concentric rings, largest first, round a dot.</summary>
    public static (Image[] Rings, Image Dot) Emblem(SceneObject parent, float size, Vector2 center)
    {
        var logo = Box("Emblem", parent, Center, new Vector2(size, size), center);
        var rings = new Image[EMBLEM_RINGS];
        for (var i = 0; i < rings.Length; i++)
        {
            var diameter = size * (1f - i * EMBLEM_RING_STEP);
            rings[i] = Box("Ring" + i, logo, Center, new Vector2(diameter, diameter), Vector2.Zero).AddComponent<Image>();
            rings[i].Shape = ImageShape.Ring;
            rings[i].RingThickness = size * EMBLEM_RING_THICKNESS;
            rings[i].RaycastTarget = false;
        }

        var dotSize = size * EMBLEM_DOT;
        var dot = Box("Dot", logo, Center, new Vector2(dotSize, dotSize), Vector2.Zero).AddComponent<Image>();
        dot.Shape = ImageShape.Circle;
        dot.RaycastTarget = false;
        return (rings, dot);
    }

    /// <summary>The emblem in the theme's ring colours.</summary>
    public static Image[] ThemedEmblem(SceneObject parent, float size, Vector2 center)
    {
        var (rings, dot) = Emblem(parent, size, center);
        for (var i = 0; i < rings.Length; i++)
        {
            Themed(rings[i], Theme.Light.Rings[i], Theme.Dark.Rings[i]);
        }

        Themed(dot, ThemeToken.Ink);
        return rings;
    }
}
