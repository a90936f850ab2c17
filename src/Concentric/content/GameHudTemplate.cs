using Concentric.Engine;

namespace Concentric.Content;

/// <summary>
/// Where the HUD attaches to the game scene. It is built after the board, so that it draws above it and its
/// components hear the game notifications after the game flow. Its bands are <see cref="GameSceneLayout"/>'s:
/// the top panel, the booster row and the colour swatches; the chip area it may lift is
/// <see cref="GameSceneParts.ChipHolder"/>, normally under <see cref="GameSceneParts.BottomPanel"/>.
/// </summary>
public static class GameHudTemplate
{
    public const string ROOT = "GameUI";

    /// <summary>Builds the HUD under the scene's root and returns the HUD's root.</summary>
    public static SceneObject Build(GameSceneParts parts) => new SceneObject(ROOT, parts.Root).Stretch();
}
