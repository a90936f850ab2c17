using System.Diagnostics.CodeAnalysis;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.UI;

/// <summary>Covers the whole interface and takes every tap while a blocking operation is pending.</summary>
public class UILocker : Component
{
    public const string ALREADY_DESTROYED_MESSAGE = "Trying to destroy already destroyed object";

    private bool _isDestroyed;

    public bool IsLockerDestroyed => _isDestroyed;

    [SuppressMessage("Style", "IDE1006", Justification = "The framework's own name for the operation.")]
    public void destroy()
    {
        if (_isDestroyed)
        {
            App.LogError(ALREADY_DESTROYED_MESSAGE);
            return;
        }

        _isDestroyed = true;
        Runtime.Destroy(SceneObject);
    }
}
