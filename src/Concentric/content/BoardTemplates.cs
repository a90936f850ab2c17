using System.Numerics;
using Concentric.Engine;
using Concentric.Game;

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
    public const float HOLDER_SIZE = 300f;
    public const float HOLDER_SPACING = 330f;

    /// <summary>Ring template names by slot, and each ring's diameter and band width.</summary>
    public static readonly (string Name, float Diameter, float Thickness)[] Rings =
    {
        ("Ring_Booster", 70f, 35f),
        ("Ring_Small", 130f, 24f),
        ("Ring_Medium", 200f, 24f),
        ("Ring_Large", 270f, 24f),
    };

    public static void Register(EngineRuntime runtime)
    {
        foreach (var (name, diameter, thickness) in Rings)
        {
            runtime.Templates.Register(name, () => BuildRing(name, diameter, thickness));
        }

        runtime.Templates.Register(HOLDER, BuildHolder);
        runtime.Templates.Register(BOARD, () => BuildBoard(runtime));
        runtime.Templates.Register(CHIP, BuildChip);
    }

    private static SceneObject BuildRing(string name, float diameter, float thickness)
    {
        var ringObject = new SceneObject(name);
        ringObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(diameter, diameter), Vector2.Zero);
        var image = ringObject.AddComponent<Image>();
        image.Shape = ImageShape.Ring;
        image.RingThickness = thickness;
        image.RaycastTarget = false;
        ringObject.AddComponent<Ring>().image = image;
        return ringObject;
    }

    private static SceneObject BuildHolder()
    {
        var holderObject = new SceneObject("BoardHolder");
        holderObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE, HOLDER_SIZE), Vector2.Zero);

        var glowObject = new SceneObject("Glow", holderObject);
        glowObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE + 36f, HOLDER_SIZE + 36f), Vector2.Zero);
        var glow = glowObject.AddComponent<Image>();
        glow.Shape = ImageShape.RoundedRectangle;
        glow.CornerRadius = 60f;
        glow.Color = Color.White.WithAlpha(0f);
        glow.RaycastTarget = false;

        var backgroundObject = new SceneObject("Background", holderObject).Stretch();
        var background = backgroundObject.AddComponent<Image>();
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = 48f;

        var container = new SceneObject("Container", holderObject).Stretch();

        var vfxObject = new SceneObject("BoosterVFX", holderObject);
        vfxObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE - 10f, HOLDER_SIZE - 10f), Vector2.Zero);
        var vfx = vfxObject.AddComponent<Image>();
        vfx.Shape = ImageShape.Ring;
        vfx.RingThickness = 8f;
        vfx.Color = Color.White.WithAlpha(0.7f);
        vfx.RaycastTarget = false;
        vfxObject.SetActive(false);

        var holder = holderObject.AddComponent<BoardHolder>();
        holder.container = container;
        holder.background = background;
        holder.glow = glow;
        holder.boosterVFX = vfxObject;
        return holderObject;
    }

    private static SceneObject BuildBoard(EngineRuntime runtime)
    {
        var boardObject = new SceneObject("Board");
        var side = HOLDER_SPACING * 2f + HOLDER_SIZE;
        boardObject.Anchor(new Vector2(0.5f, 0.42f), new Vector2(side, side), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var holders = new BoardHolder[GameBoardData.HOLDERS];
        for (var i = 0; i < holders.Length; i++)
        {
            var holderObject = runtime.Templates.Instantiate(HOLDER, boardObject);
            holderObject.Name = "BoardHolder" + i;
            holderObject.AnchoredPosition = new Vector2((i % 3 - 1) * HOLDER_SPACING, (i / 3 - 1) * HOLDER_SPACING);
            holders[i] = holderObject.GetComponent<BoardHolder>()!;
        }

        boardObject.AddComponent<Board>().boardHolders = holders;
        return boardObject;
    }

    private static SceneObject BuildChip()
    {
        var chipObject = new SceneObject("Chip");
        chipObject.Anchor(new Vector2(0.5f, 0.5f), new Vector2(HOLDER_SIZE, HOLDER_SIZE), Vector2.Zero);
        var container = new SceneObject("Container", chipObject).Stretch();
        chipObject.AddComponent<Chip>().container = container;
        return chipObject;
    }
}
