namespace Concentric.Integration;

public interface IAppTrackingTransparency
{
    void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow);
}
