namespace Concentric.Integration;

/// <summary>Error codes of the house-ad network.</summary>
public static class AdErrorCodes
{
    public const int NO_FILL = 204;
    public const int NETWORK_ERROR = -1000;
    public const int NOT_READY = -24;
    public const int ALREADY_SHOWING = -23;
    public const int DISPLAY_FAILED = -4205;
    public const int NOT_INITIALIZED = -5601;
}
