namespace Concentric.Engine;

/// <summary>The strengths of a haptic impact.</summary>
public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
