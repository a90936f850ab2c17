using System.Numerics;
using Concentric.Engine;

namespace Concentric.Content;

/// <summary>
/// Where the parts of the game scene sit on the 1080 x 1920 canvas, from the top: the HUD's top panel,
/// the board, the chip's spawn area, the HUD's booster row and colour swatches. The board and the spawn
/// area are built with the scene; the HUD builds its own parts into these bands.
/// </summary>
public static class GameSceneLayout
{
    public const float MARGIN = 48f;

    public const float HOLDER_SIZE = 280f;
    public const float HOLDER_GAP = 36f;
    public const float HOLDER_SPACING = HOLDER_SIZE + HOLDER_GAP;
    public const float BOARD_SIDE = HOLDER_SIZE * 3f + HOLDER_GAP * 2f;

    public const float TOP_PANEL_HEIGHT = 260f;
    public const float SPAWN_AREA_HEIGHT = 336f;
    public const float BOOSTER_ROW_HEIGHT = 144f;
    public const float SWATCH_ROW_HEIGHT = 64f;

    /// <summary>The HUD's top panel: level, progress, score, best score, settings.</summary>
    public static readonly Rect TopPanel = new(MARGIN, MARGIN, Canvas.X - 2f * MARGIN, TOP_PANEL_HEIGHT);

    public static readonly Rect Board = new((Canvas.X - BOARD_SIDE) / 2f, TopPanel.Bottom + 40f, BOARD_SIDE, BOARD_SIDE);

    /// <summary>The chip waits at the centre of this band.</summary>
    public static readonly Rect SpawnArea = new(MARGIN, Board.Bottom + 16f, Canvas.X - 2f * MARGIN, SPAWN_AREA_HEIGHT);

    public static readonly Rect BoosterRow = new(MARGIN, SpawnArea.Bottom + 8f, Canvas.X - 2f * MARGIN, BOOSTER_ROW_HEIGHT);

    public static readonly Rect SwatchRow = new(MARGIN, BoosterRow.Bottom + 24f, Canvas.X - 2f * MARGIN, SWATCH_ROW_HEIGHT);

    public static Vector2 Canvas => new(1080f, 1920f);
}
