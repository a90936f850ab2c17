namespace Concentric.Integration;

/// <summary>A platform without a tracking prompt: every request is answered at once, undetermined.</summary>
public sealed class ImmediateTrackingTransparency : IAppTrackingTransparency
{
    public void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow) =>
        callback(TrackingAuthorizationStatus.NotDetermined);
}
