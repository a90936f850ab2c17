using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>
/// The game scene (build index 1):
/// <code>
/// Game                      GameController (first, so that it hears every notification before the HUD), KeyboardPlay, GamepadPlay
///   GameBoard               shown while a game is shown
///     Board                 the nine holders
///     PadCursor             the pad's cursor over a holder, shown while the pad is in use
///     BottomPanel           the chip's spawn area
///       ChipHolder          the chip area, which the HUD may lift above its dimming layer
///         Spawner           every chip is created here
///   GameUI                  the HUD (<see cref="GameHudTemplate"/>); the tutorial's hand plays under it
/// </code>
/// The theme's background colour is the canvas's, painted by the views' root.
/// </summary>
public static class GameScene
{
    public const string ROOT = "Game";
    public const string GAME_BOARD = "GameBoard";
    public const string BOTTOM_PANEL = "BottomPanel";
    public const string CHIP_HOLDER = "ChipHolder";
    public const string SPAWNER = "Spawner";
    public const string PAD_CURSOR = "PadCursor";

    public static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current!;
        var root = new SceneObject(ROOT).Stretch();
        var controller = root.AddComponent<GameController>();
        var keyboard = root.AddComponent<KeyboardPlay>();
        keyboard.controller = controller;

        // Hidden until a game starts, as in the Loader state.
        var gameBoard = new SceneObject(GAME_BOARD, root).Stretch();
        gameBoard.SetActive(false);
        var board = runtime.Templates.Instantiate(BoardTemplates.BOARD, gameBoard).GetComponent<Board>()!;

        // The removal beams run across this board; a desktop's haptic impact shakes it.
        if (App.GetInjectionBinding(typeof(IVFXService)) is VFXService vfx)
        {
            vfx.boardView = board.SceneObject;
        }

        if (runtime.Platform.Haptics is ShakeHaptics haptics)
        {
            haptics.View = board.SceneObject;
        }

        var area = GameSceneLayout.SpawnArea;
        var bottomPanel = new SceneObject(BOTTOM_PANEL, gameBoard);
        bottomPanel.Anchor(Vector2.Zero, area.Max - area.Min, area.Center, new Vector2(0.5f, 0.5f));
        var chipHolder = new SceneObject(CHIP_HOLDER, bottomPanel).Stretch();
        var spawner = new SceneObject(SPAWNER, chipHolder);
        spawner.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        var pad = root.AddComponent<GamepadPlay>();
        pad.keyboard = keyboard;
        const float CURSOR_OUTSET = 14f;
        pad.cursor = new SceneObject(PAD_CURSOR, gameBoard);
        pad.cursor.Anchor(Vector2.Zero, new Vector2(BoardTemplates.HOLDER_SIZE + 2f * CURSOR_OUTSET, BoardTemplates.HOLDER_SIZE + 2f * CURSOR_OUTSET), Vector2.Zero, new Vector2(0.5f, 0.5f));
        FocusRing.Frame(pad.cursor, 10f);
        pad.cursor.SetActive(false);

        controller.gameBoard = gameBoard;
        controller.board = board;
        controller.spawner = spawner;
        controller._dragRingAnimation = TutorialTemplates.DRAG_RING_ANIMATION;
        controller._gameUI = GameHudTemplate.Build(new GameSceneParts(root, gameBoard, board, bottomPanel, chipHolder, spawner, controller));
    }
}
