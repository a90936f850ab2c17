namespace Concentric.Integration;

/// <summary>Which analytics destinations receive a call.</summary>
[Flags]
public enum AnalyticType
{
    None = 0,
    AppMetrica = 1,
    AppsFlyer = 2,
    All = 3,
}
