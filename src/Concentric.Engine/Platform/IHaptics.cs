namespace Concentric.Engine;

/// <summary>The platform's haptics: a short impact of a strength, or the device's plain vibration where impacts are missing.</summary>
public interface IHaptics
{
    /// <summary>True where an impact is shown as motion on the screen instead of being felt, so that a player who asks for less motion is spared it.</summary>
    bool ShowsAsMotion { get; }

    void Play(HapticImpact impact);
}
