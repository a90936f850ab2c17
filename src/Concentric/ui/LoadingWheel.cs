using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Spins its wheel clockwise, one turn every <see cref="_rotationTime"/> seconds, for as long as it lives.</summary>
public class LoadingWheel : Component
{
    internal float _rotationTime = 1f;
    internal SceneObject? _wheel;

    protected override void Update()
    {
        if (_wheel == null || _rotationTime <= 0f)
        {
            return;
        }

        // Each turn goes on from where the last ended; the angle stays within one turn.
        _wheel.LocalRotation = (_wheel.LocalRotation + 360f * Runtime.Time.DeltaTime / _rotationTime) % 360f;
    }
}
