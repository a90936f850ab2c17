namespace Concentric.Integration;

/// <summary>Asks the platform for tracking authorization through the implementation chosen on first use.</summary>
public static class AppTrackingTransparency
{
    private static readonly Lazy<IAppTrackingTransparency> _platform = new(() => new ImmediateTrackingTransparency());

    public static void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow) =>
        _platform.Value.RequestTrackingAuthorization(callback, forceShow);

    public static Task<TrackingAuthorizationStatus> RequestTrackingAuthorizationAsync(bool forceShow)
    {
        var completion = new TaskCompletionSource<TrackingAuthorizationStatus>();
        try
        {
            RequestTrackingAuthorization(status => completion.TrySetResult(status), forceShow);
        }
        catch (Exception exception)
        {
            completion.TrySetException(exception);
        }

        return completion.Task;
    }
}
