namespace Concentric.Integration;

/// <summary>How the app-metrics SDK is activated.</summary>
public sealed record AppMetricaConfig(
    string? ApiKey,
    uint SessionTimeout,
    bool Logs,
    bool HandleFirstActivationAsUpdate,
    bool StatisticsSending,
    bool LocationTracking);
