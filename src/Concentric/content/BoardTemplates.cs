using System.Numerics;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The rings, the holder, the board and the chip, laid out on the 1080 × 1920 canvas. Holder 0 is the
/// top-left one; Ids run along the rows.
/// </summary>
public static class BoardTemplates
{
    public const string BOARD = "Board";
    public const string HOLDER = "BoardHolder";
    public const string CHIP = "Chip";
    public const float HOLDER_SIZE = GameSceneLayout.HOLDER_SIZE;
    public const float HOLDER_SPACING = GameSceneLayout.HOLDER_SPACING;
    public const float HOLDER_RADIUS = 40f;
    public const float GLOW_MARGIN = 16f;
    public const float SHADOW_OFFSET = 10f;
    public const string SHAKE_PARENT = "ShakeParent";

    /// <summary>How strongly a holder lights while the universal ring waits for one.</summary>
    public const float BOOSTER_VFX_ALPHA = 0.8f;

    /// <summary>The Hammer's shake: rings jump up to this far, this often.</summary>
    public const float SHAKE_STRENGTH = 8f;
    public const float SHAKE_VIBRATO = 0.05f;

    /// <summary>
    /// Ring template names by slot, and each ring's diameter and band width: outer radii of about 0.15, 0.27,
    /// 0.375 and 0.48 of the holder, bands 18 wide, so that the three sizes stand clearly apart.
    /// </summary>
    public static readonly (string Name, float Diameter, float Thickness)[] Rings =
    {
        ("Ring_Booster", 84f, 22f),
        ("Ring_Small", 152f, 18f),
        ("Ring_Medium", 210f, 18f),
        ("Ring_Large", 268f, 18f),
    };

    /// <summary>
    /// Where each ring size carries its colour symbol: the angle (degrees, clockwise from the right) and the
    /// distance from the ring's centre. Three directions apart, so the marks of one holder never meet; the
    /// small ring's mark sits a little inside its band, clear of the medium ring.
    /// </summary>
    public static readonly (float Angle, float Distance)[] SymbolPlaces =
    {
        (0f, 0f),
        (-90f, 65f),
        (30f, 96f),
        (150f, 125f),
    };

    /// <summary>The centre of a ring size's symbol, from the centre of its holder.</summary>
    public static Vector2 SymbolOffset(int slot)
    {
        var (angle, distance) = SymbolPlaces[slot];
        var radians = angle * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * distance;
    }

    /// <summary>How far the universal ring's rainbow rim reaches out beyond its white band.</summary>
    public const float BOOSTER_RIM = 6f;

    public static void Register(EngineRuntime runtime)
    {
        for (var slot = 0; slot < Rings.Length; slot++)
        {
            var (name, diameter, thickness) = Rings[slot];
            var booster = slot == 0;
            var size = slot;
            runtime.Templates.Register(name, () => BuildRing(name, size, diameter, thickness, booster));
        }

        runtime.Templates.Register(HOLDER, BuildHolder);
        runtime.Templates.Register(BOARD, () => BuildBoard(runtime));
        runtime.Templates.Register(CHIP, BuildChip);
    }

    private static SceneObject BuildRing(string name, int slot, float diameter, float thickness, bool booster)
    {
        var ringObject = new SceneObject(name);
        ringObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero);
        if (booster)
        {
            // Children draw after their parent: the rim and then the white ring both go on children, so that
            // the rim stays behind the ring instead of covering it. The rim is every hue, a little wider than
            // the ring on both sides, turning slowly: white reads on the white holder and on the dark one.
            var rimSide = diameter + 2f * BOOSTER_RIM;
            var rimObject = new SceneObject("Outline", ringObject);
            rimObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(rimSide, rimSide), Vector2.Zero);
            var outline = rimObject.AddComponent<Image>();
            outline.Shape = ImageShape.Sprite;
            outline.Sprite = IconSprites.RAINBOW_RIM;
            outline.RaycastTarget = false;
            rimObject.AddComponent<Shimmer>();
            var fill = RingImage("Fill", ringObject, diameter, thickness);
            fill.Relief = true;
            var boosterRing = ringObject.AddComponent<Ring>();
            boosterRing.image = fill;
            boosterRing.outline = outline;
            return ringObject;
        }

        var image = ringObject.AddComponent<Image>();
        image.Shape = ImageShape.Ring;
        image.RingThickness = thickness;
        image.RaycastTarget = false;
        image.Relief = true;
        ringObject.AddComponent<Ring>().image = image;
        // After the ring, so that it marks the colour the ring took this frame.
        ViewKit.ColorSymbol(ringObject, image, SymbolOffset(slot), badge: true);
        return ringObject;
    }

    private static Image RingImage(string name, SceneObject parent, float diameter, float thickness)
    {
        var imageObject = new SceneObject(name, parent);
        imageObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero);
        var image = imageObject.AddComponent<Image>();
        image.Shape = ImageShape.Ring;
        image.RingThickness = thickness;
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject BuildHolder()
    {
        var holderObject = new SceneObject("BoardHolder");
        holderObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE, HOLDER_SIZE), Vector2.Zero);

        var glowObject = new SceneObject("Glow", holderObject);
        var glowSide = HOLDER_SIZE + 2f * GLOW_MARGIN;
        glowObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(glowSide, glowSide), Vector2.Zero);
        var glow = glowObject.AddComponent<Image>();
        glow.Shape = ImageShape.RoundedRectangle;
        glow.CornerRadius = HOLDER_RADIUS + GLOW_MARGIN;
        glow.Color = Theme.Light.Accent.WithAlpha(0f);
        glow.RaycastTarget = false;

        var backgroundObject = new SceneObject("Background", holderObject).Stretch();
        var background = backgroundObject.AddComponent<Image>();
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = HOLDER_RADIUS;
        background.Relief = true;
        var button = backgroundObject.AddComponent<Button>();
        button.TargetGraphic = background;

        var container = new SceneObject("Container", holderObject).Stretch();

        var vfxObject = new SceneObject("BoosterVFX", holderObject);
        vfxObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE - 10f, HOLDER_SIZE - 10f), Vector2.Zero);
        var vfx = vfxObject.AddComponent<Image>();
        vfx.Shape = ImageShape.Ring;
        vfx.RingThickness = 8f;
        vfx.RaycastTarget = false;
        // The accent, not white: a white light would vanish on the light theme's white holders.
        ViewKit.Themed(vfx, ThemeToken.Accent, BOOSTER_VFX_ALPHA);
        vfxObject.SetActive(false);

        var holder = holderObject.AddComponent<BoardHolder>();
        holder.container = container;
        holder.background = background;
        holder.glow = glow;
        holder.boosterVFX = vfxObject;
        holder.holderButton = button;
        return holderObject;
    }

    private static SceneObject BuildBoard(EngineRuntime runtime)
    {
        var boardObject = new SceneObject("Board");
        var area = GameSceneLayout.Board;
        boardObject.Anchor(Vector2.Zero, area.Max - area.Min, area.Center, new Vector2(0.5f, 0.5f));
        var holders = new BoardHolder[GameBoardData.HOLDERS];
        for (var i = 0; i < holders.Length; i++)
        {
            var holderObject = runtime.Templates.Instantiate(HOLDER, boardObject);
            holderObject.Name = "BoardHolder" + i;
            holderObject.AnchoredPosition = new Vector2((i % 3 - 1) * HOLDER_SPACING, (i / 3 - 1) * HOLDER_SPACING);
            holders[i] = holderObject.GetComponent<BoardHolder>()!;
        }

        // After the holders, so that rings shaking under it still draw above every holder.
        var shake = new SceneObject(SHAKE_PARENT, boardObject).Stretch();
        shake.AddComponent<GroupFader>();

        var board = boardObject.AddComponent<Board>();
        board.boardHolders = holders;
        board._shakeTransform = shake;
        board._shakeSettings = new RingShakeSettings(SHAKE_STRENGTH, SHAKE_VIBRATO);
        return boardObject;
    }

    /// <summary>
    /// The chip: an invisible round hit area the size of a holder, the shadow shown while it is held, and the
    /// ring container. Its canvas lifts it above everything but the dialogs while it is held.
    /// </summary>
    private static SceneObject BuildChip()
    {
        var chipObject = new SceneObject("Chip");
        chipObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE, HOLDER_SIZE), Vector2.Zero);
        var canvas = chipObject.AddComponent<Canvas>();
        var hit = chipObject.AddComponent<Image>();
        hit.Shape = ImageShape.Circle;
        hit.Color = Color.Clear;

        var shadowObject = new SceneObject("Shadow", chipObject).Stretch();
        shadowObject.AnchoredPosition = new Vector2(0f, SHADOW_OFFSET);
        var shadows = new Image[Rings.Length];
        for (var slot = 0; slot < Rings.Length; slot++)
        {
            var (_, diameter, thickness) = Rings[slot];
            shadows[slot] = RingImage("Shadow" + slot, shadowObject, diameter, thickness);
            shadows[slot].Color = Theme.Light.Shadow;
            shadows[slot].SceneObject.SetActive(false);
        }

        var container = new SceneObject("Container", chipObject).Stretch();
        var chip = chipObject.AddComponent<Chip>();
        chip.container = container;
        chip.shadows = shadows;
        chip.canvas = canvas;
        chipObject.AddComponent<ChipDragHandler>().chip = chip;
        return chipObject;
    }
}
