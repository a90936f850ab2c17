using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>The piece the player drags: one or two rings, or a single booster ring, by slot.</summary>
public class Chip : DIBehaviour
{
    [Inject] private GameSettings _gameSettings = null!;

    public SceneObject container = null!;

    public Ring?[] rings = Array.Empty<Ring?>();

    /// <summary>Called by the holder after the chip's rings were placed on it.</summary>
    public Action? OnDrop;

    /// <summary>Called by a holder that refused the chip.</summary>
    public Action? OnCancelDrop;

    public void Init()
    {
        foreach (var child in container.Children.ToArray())
        {
            Runtime.DestroyImmediate(child);
        }

        rings = new Ring?[_gameSettings.numberOfRings];
    }

    public void AddRing(int sizeIndex, int colorIndex)
    {
        if (colorIndex == RingsProgressData.EMPTY)
        {
            return;
        }

        var ring = _gameSettings.GetRingTemplate(sizeIndex).Instantiate(container).GetComponent<Ring>()!;
        rings[sizeIndex] = ring;
        ring.Init(Ring.CHIP_HOLDER_ID, sizeIndex, colorIndex, animated: true);
    }
}
