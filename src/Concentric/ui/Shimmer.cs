using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>
/// Turns its object slowly, one turn every <see cref="turnSeconds"/>, so that a rim of every hue seems to
/// run round; still while the player asked for reduced motion. Nothing depends on the motion.
/// </summary>
public class Shimmer : DIBehaviour
{
    [Inject] private IGameOptionsService _gameOptionsService = null!;

    public float turnSeconds = 6f;

    protected override void Update()
    {
        if (turnSeconds <= 0f || _gameOptionsService.ReducedMotion)
        {
            return;
        }

        SceneObject.LocalRotation = (SceneObject.LocalRotation + 360f * Runtime.Time.DeltaTime / turnSeconds) % 360f;
    }
}
