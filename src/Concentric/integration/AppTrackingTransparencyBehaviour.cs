using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>Receives a native prompt's answer by name, for a platform that answers asynchronously.</summary>
public sealed class AppTrackingTransparencyBehaviour : Component
{
    private TrackingAuthorizationDelegate? _callback;

    public void SetCallback(TrackingAuthorizationDelegate callback) => _callback = callback;

    public void OnTrackingAuthorizationStatusReceived(string? status)
    {
        ArgumentNullException.ThrowIfNull(status);
        if (_callback == null)
        {
            throw new ArgumentNullException(nameof(_callback));
        }

        // Only a status's own name: parsing alone takes numbers ("3", " 3", "+3") and lists of names ("Denied, Restricted").
        if (!Enum.TryParse<TrackingAuthorizationStatus>(status, out var parsed) || Enum.GetName(parsed) != status)
        {
            throw new ArgumentException($"'{status}' is not a tracking authorization status.", nameof(status));
        }

        _callback(parsed);
        Runtime.Destroy(SceneObject);
    }
}
