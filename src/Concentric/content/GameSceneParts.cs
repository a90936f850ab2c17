using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Content;

/// <summary>What the game scene hands to the HUD when it builds it: the objects the HUD places, lifts and dims.</summary>
public sealed record GameSceneParts(
    SceneObject Root,
    SceneObject GameBoard,
    Board Board,
    SceneObject BottomPanel,
    SceneObject ChipHolder,
    SceneObject Spawner,
    GameController Controller);
