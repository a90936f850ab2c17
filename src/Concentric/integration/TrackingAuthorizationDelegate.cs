namespace Concentric.Integration;

public delegate void TrackingAuthorizationDelegate(TrackingAuthorizationStatus status);
