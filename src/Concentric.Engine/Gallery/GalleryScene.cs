using System.Numerics;

namespace Concentric.Engine;

/// <summary>
/// A scene that shows every widget kind on a light and a dark panel, every kind of tween running, and
/// a piece to drag onto drop targets, so a person can check drawing and input by eye.
/// </summary>
public static class GalleryScene
{
    public const int BUILD_INDEX = 100;
    public const string NAME = "Gallery";
    public const string SPRITE_PATH = "gallery/star";
    public const string PIECE_NAME = "Piece";
    public const string TARGETS_NAME = "Targets";

    private static readonly Color _ink = GalleryLayout.DarkPanel;
    private static readonly Color _paper = GalleryLayout.LightPanel;

    /// <summary>Registers the gallery and opens it as the first scene; the host builds it.</summary>
    public static void Boot(EngineRuntime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition(BUILD_INDEX, NAME, Build));
        runtime.Scenes.OpenInitial(BUILD_INDEX);
    }

    private static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current!;
        runtime.GetSystem<SceneRenderer>()!.Background = GalleryLayout.Background;
        if (!runtime.Resources.Exists(SPRITE_PATH))
        {
            runtime.Resources.Register(SPRITE_PATH, StarSprite());
        }

        var root = new SceneObject("Gallery").Stretch();
        root.Pivot = Vector2.Zero;
        root.AddComponent<Canvas>();
        var title = Box("Title", root, new Rect(40f, 30f, 1000f, 80f));
        Label(title, "Concentric — widget gallery", 56f, Color.White, TextAlignment.Center);

        Panel(root, "Light", GalleryLayout.LightPanelRect, GalleryLayout.LightPanel, _ink);
        Panel(root, "Dark", GalleryLayout.DarkPanelRect, GalleryLayout.DarkPanel, _paper);
        TweenRow(root);
        DragArea(root);
    }

    private static void Panel(SceneObject root, string name, Rect rect, Color background, Color ink)
    {
        var panel = Box(name, root, rect);
        panel.AddComponent<Image>().Color = background;

        Shape(panel, "Rect", GalleryLayout.RedSquareInPanel, GalleryLayout.Red, ImageShape.Rectangle);
        Shape(panel, "Rounded", new Rect(140f, 30f, 100f, 100f), GalleryLayout.Green, ImageShape.RoundedRectangle).CornerRadius = 26f;
        Shape(panel, "Circle", new Rect(250f, 30f, 100f, 100f), GalleryLayout.Blue, ImageShape.Circle);
        Shape(panel, "Ring", new Rect(360f, 30f, 100f, 100f), GalleryLayout.Yellow, ImageShape.Ring).RingThickness = 18f;

        var sprite = Shape(panel, "Sprite", new Rect(30f, 150f, 100f, 100f), Color.White, ImageShape.Sprite);
        sprite.Sprite = SPRITE_PATH;
        var rotated = Shape(panel, "Rotated", new Rect(150f, 160f, 80f, 80f), GalleryLayout.Green, ImageShape.Rectangle);
        rotated.SceneObject.LocalRotation = 30f;

        var faded = Box("Faded", panel, new Rect(250f, 150f, 100f, 100f));
        faded.AddComponent<GroupFader>().Alpha = 0.4f;
        Shape(faded, "Square", new Rect(0f, 0f, 100f, 100f), GalleryLayout.Red, ImageShape.Rectangle);

        var clip = Box("Clip", panel, new Rect(360f, 150f, 100f, 100f));
        clip.AddComponent<ClipRect>();
        Shape(clip, "Outline", new Rect(0f, 0f, 100f, 100f), ink.WithAlpha(0.15f), ImageShape.Rectangle);
        Shape(clip, "Big", new Rect(20f, 20f, 160f, 160f), GalleryLayout.Blue, ImageShape.Circle);

        var scripts = Box("Scripts", panel, new Rect(30f, 270f, 430f, 200f));
        Label(scripts, "Latin: The quick brown fox\nКириллица: Съешь же ещё\nไทย: สวัสดีครับ", 36f, ink, TextAlignment.TopLeft);

        var markup = Box("Markup", panel, new Rect(30f, 480f, 430f, 80f));
        Label(markup, "<color=#E84A5F>red</color> <size=60>big</size> <color=#3A86FF>blue</color> <size=24>small</size>", 40f, ink, TextAlignment.Center);

        var wrapped = Box("Wrapped", panel, new Rect(30f, 570f, 430f, 140f));
        Label(wrapped, "Wrapped text that is aligned to the right and wraps onto more lines.", 30f, ink, TextAlignment.TopRight);

        Button(panel);
        ToggleWithLabel(panel, ink);
        SliderRow(panel, ink);
        TextField(panel, ink);
    }

    private static void Button(SceneObject panel)
    {
        var node = Box("Button", panel, new Rect(30f, 730f, 200f, 80f));
        var image = node.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 20f;
        image.Color = GalleryLayout.Blue;
        var button = node.AddComponent<Button>();
        var clickSound = AudioClip.Tone("click", 880f, 0.08f, 0.3f);
        var label = Label(Box("Label", node, new Rect(0f, 0f, 200f, 80f)), "Button", 34f, Color.White, TextAlignment.Center);
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Value = $"Clicked {clicks}";
            AudioSystem.Current.PlayOneShot(clickSound, 1f, "Effects");
        });
    }

    private static void ToggleWithLabel(SceneObject panel, Color ink)
    {
        var node = Box("Toggle", panel, new Rect(260f, 730f, 80f, 80f));
        var box = node.AddComponent<Image>();
        box.Shape = ImageShape.RoundedRectangle;
        box.CornerRadius = 14f;
        box.Color = ink.WithAlpha(0.25f);
        var check = Box("Check", node, new Rect(16f, 16f, 48f, 48f));
        var mark = check.AddComponent<Image>();
        mark.Shape = ImageShape.RoundedRectangle;
        mark.CornerRadius = 8f;
        mark.Color = GalleryLayout.Green;
        mark.RaycastTarget = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(true);
        Label(Box("Label", panel, new Rect(350f, 730f, 110f, 80f)), "Toggle", 30f, ink, TextAlignment.Left);
    }

    private static void SliderRow(SceneObject panel, Color ink)
    {
        var node = Box("Slider", panel, new Rect(30f, 840f, 430f, 40f));
        var track = node.AddComponent<Image>();
        track.Shape = ImageShape.RoundedRectangle;
        track.CornerRadius = 20f;
        track.Color = ink.WithAlpha(0.2f);
        var fill = new SceneObject("Fill", node);
        fill.Stretch();
        fill.Pivot = Vector2.Zero;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = 20f;
        fillImage.Color = GalleryLayout.Green;
        fillImage.RaycastTarget = false;
        var handle = new SceneObject("Handle", node);
        handle.Anchor(new Vector2(0f, 0.5f), new Vector2(56f, 56f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var knob = handle.AddComponent<Image>();
        knob.Shape = ImageShape.Circle;
        knob.Color = Color.White;
        knob.RaycastTarget = false;
        var slider = node.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        slider.Value = 0.6f;
    }

    private static void TextField(SceneObject panel, Color ink)
    {
        var node = Box("TextInput", panel, new Rect(30f, 900f, 430f, 70f));
        var background = node.AddComponent<Image>();
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = 12f;
        background.Color = ink.WithAlpha(0.12f);
        var display = Label(Box("Text", node, new Rect(16f, 0f, 398f, 70f)), "", 32f, ink, TextAlignment.Left);
        var input = node.AddComponent<TextInput>();
        input.TextDisplay = display;
        input.TextColor = ink;
        input.PlaceholderColor = ink.WithAlpha(0.45f);
        input.Placeholder = "Type here";
    }

    private static void TweenRow(SceneObject root)
    {
        var area = Box("Tweens", root, GalleryLayout.TweenAreaRect);
        area.AddComponent<Image>().Color = GalleryLayout.TweenArea;
        var names = new[] { "alpha", "colour", "position", "local", "scale", "anchored", "sequence", "clip", "curve" };
        var cells = new SceneObject[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            cells[i] = Box(names[i], area, new Rect(10f + i * 110f, 20f, 100f, 300f));
            Label(Box("Label", cells[i], new Rect(0f, 250f, 100f, 40f)), names[i], 24f, Color.White, TextAlignment.Center);
        }

        var alpha = Centered("Fade", cells[0], new Vector2(50f, 120f), 70f);
        alpha.AddComponent<Image>().Color = GalleryLayout.Red;
        alpha.AddComponent<GroupFader>().TweenAlpha(0.15f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var colour = Centered("Colour", cells[1], new Vector2(50f, 120f), 70f).AddComponent<Image>();
        colour.Shape = ImageShape.Circle;
        colour.Color = GalleryLayout.Red;
        colour.TweenColor(GalleryLayout.Yellow, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var position = Centered("Position", cells[2], new Vector2(50f, 80f), 60f);
        position.AddComponent<Image>().Shape = ImageShape.Circle;
        position.TweenPosition(position.Position + new Vector2(0f, 110f), 0.9f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var holder = Centered("Holder", cells[3], new Vector2(50f, 120f), 90f);
        holder.AddComponent<Image>().Color = Color.White.WithAlpha(0.15f);
        var local = Centered("Local", holder, new Vector2(45f, 45f), 40f);
        local.AddComponent<Image>().Color = GalleryLayout.Blue;
        local.TweenLocalPosition(local.LocalPosition + new Vector2(0f, 80f), 0.8f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo);

        var scale = Centered("Scale", cells[4], new Vector2(50f, 120f), 80f);
        scale.AddComponent<Image>().Color = GalleryLayout.Green;
        scale.TweenScale(0.4f, 0.7f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);

        var anchored = Centered("Anchored", cells[5], new Vector2(50f, 60f), 50f);
        var anchoredImage = anchored.AddComponent<Image>();
        anchoredImage.Shape = ImageShape.RoundedRectangle;
        anchoredImage.CornerRadius = 12f;
        anchoredImage.Color = GalleryLayout.Yellow;
        anchored.TweenAnchoredPosition(anchored.AnchoredPosition + new Vector2(0f, 140f), 1.1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);

        var dot = Centered("Sequence", cells[6], new Vector2(50f, 120f), 60f);
        var dotImage = dot.AddComponent<Image>();
        dotImage.Shape = ImageShape.Circle;
        dotImage.Color = GalleryLayout.Blue;
        var sequence = Tweens.Sequence();
        sequence.Append(dot.TweenScale(1.5f, 0.3f))
            .AppendInterval(0.2f)
            .AppendCallback(() => dotImage.Color = dotImage.Color == GalleryLayout.Blue ? GalleryLayout.Red : GalleryLayout.Blue)
            .Append(dot.TweenScale(1f, 0.3f))
            .Join(dot.TweenRotation(90f, 0.3f))
            .AppendInterval(0.3f)
            .SetLoops(-1);

        var clip = Centered("Clip", cells[7], new Vector2(50f, 120f), 70f);
        var ring = clip.AddComponent<Image>();
        ring.Shape = ImageShape.Ring;
        ring.RingThickness = 14f;
        ring.Color = GalleryLayout.Green;
        var player = clip.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("pulse", true,
            new ClipTrack("", ClipProperty.Scale, new EasingCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.35f), new Keyframe(1f, 1f))),
            new ClipTrack("", ClipProperty.Alpha, new EasingCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0.5f), new Keyframe(1f, 1f)))));
        player.Play("pulse");

        var curved = Centered("Curve", cells[8], new Vector2(50f, 60f), 50f);
        curved.AddComponent<Image>().Shape = ImageShape.Circle;
        var overshoot = new EasingCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.7f, 1.15f), new Keyframe(1f, 1f));
        curved.TweenAnchoredPosition(curved.AnchoredPosition + new Vector2(0f, 130f), 1.2f).SetEase(overshoot).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Under the targets: a patch of the backdrop, a ring and a well in relief, and every symbol.</summary>
    private static void ReliefRow(SceneObject area)
    {
        Shape(area, "Backdrop", new Rect(250f, 310f, 60f, 60f), Color.White, ImageShape.Backdrop);
        var ring = Shape(area, "ReliefRing", new Rect(320f, 310f, 60f, 60f), GalleryLayout.Yellow, ImageShape.Ring);
        ring.RingThickness = 14f;
        ring.Relief = true;
        var well = Shape(area, "Well", new Rect(390f, 310f, 60f, 60f), GalleryLayout.TargetIdle, ImageShape.RoundedRectangle);
        well.CornerRadius = 12f;
        well.Relief = true;
        var symbols = Enum.GetValues<SymbolShape>();
        for (var i = 0; i < symbols.Length; i++)
        {
            Shape(area, "Symbol" + i, new Rect(460f + i * 60f, 315f, 50f, 50f), Color.White, ImageShape.Symbol).Symbol = symbols[i];
        }
    }

    private static void DragArea(SceneObject root)
    {
        var area = Box("Drag", root, GalleryLayout.DragAreaRect);
        area.AddComponent<Image>().Color = GalleryLayout.DragArea;
        Label(Box("Hint", area, new Rect(20f, 16f, 960f, 50f)), "Drag the piece onto a target", 32f, Color.White, TextAlignment.Left);
        ReliefRow(area);

        var emitter = Centered("Sparks", area, new Vector2(940f, 60f), 10f).AddComponent<ParticleEmitter>();
        emitter.Rate = 25f;
        emitter.Lifetime = 1.2f;
        emitter.Spread = 50f;
        emitter.SpeedMin = 120f;
        emitter.SpeedMax = 220f;
        emitter.Direction = 110f;
        emitter.StartSize = 18f;
        emitter.StartColor = GalleryLayout.Yellow;
        emitter.EndColor = GalleryLayout.Red.WithAlpha(0f);
        emitter.Gravity = new Vector2(0f, 120f);
        emitter.MaxParticles = 64;
        emitter.PlayOnStart = true;

        var targets = new SceneObject(TARGETS_NAME, root);
        foreach (var center in GalleryLayout.TargetCenters)
        {
            var target = new SceneObject("Target", targets);
            target.Anchor(Vector2.Zero, new Vector2(GalleryLayout.TARGET_SIZE, GalleryLayout.TARGET_SIZE), center, new Vector2(0.5f, 0.5f));
            var image = target.AddComponent<Image>();
            image.Shape = ImageShape.RoundedRectangle;
            image.CornerRadius = 28f;
            image.Color = GalleryLayout.TargetIdle;
            target.AddComponent<GalleryDropTarget>();
        }

        var piece = new SceneObject(PIECE_NAME, root);
        var size = GalleryLayout.PIECE_RADIUS * 2f;
        piece.Anchor(Vector2.Zero, new Vector2(size, size), GalleryLayout.PieceHome, new Vector2(0.5f, 0.5f));
        var body = piece.AddComponent<Image>();
        body.Shape = ImageShape.Circle;
        body.Color = GalleryLayout.Piece;
        var rim = Centered("Rim", piece, new Vector2(size / 2f, size / 2f), size);
        var rimImage = rim.AddComponent<Image>();
        rimImage.Shape = ImageShape.Ring;
        rimImage.RingThickness = 10f;
        rimImage.Color = Color.White;
        rimImage.RaycastTarget = false;
        piece.AddComponent<Draggable>();
    }

    private static SceneObject Box(string name, SceneObject parent, Rect rect)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(Vector2.Zero, new Vector2(rect.Width, rect.Height), new Vector2(rect.X, rect.Y), Vector2.Zero);
        return node;
    }

    private static SceneObject Centered(string name, SceneObject parent, Vector2 center, float size)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(Vector2.Zero, new Vector2(size, size), center, new Vector2(0.5f, 0.5f));
        return node;
    }

    private static Image Shape(SceneObject parent, string name, Rect rect, Color color, ImageShape shape)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(Vector2.Zero, new Vector2(rect.Width, rect.Height), rect.Center, new Vector2(0.5f, 0.5f));
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    private static Text Label(SceneObject node, string value, float size, Color color, TextAlignment alignment)
    {
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    private static SpriteAsset StarSprite() => SpriteAsset.Generate("star", 128, 128, (u, v) =>
    {
        var x = u - 0.5f;
        var y = v - 0.5f;
        var distance = MathF.Sqrt(x * x + y * y);
        var angle = MathF.Atan2(y, x);
        var edge = 0.3f + 0.16f * MathF.Cos(5f * angle);
        var inside = Math.Clamp((edge - distance) * 128f, 0f, 1f);
        var warmth = Math.Clamp(distance / 0.46f, 0f, 1f);
        return new Color(1f, 0.85f - 0.5f * warmth, 0.3f + 0.3f * warmth, inside);
    });
}
