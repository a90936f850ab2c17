namespace Concentric.Engine;

/// <summary>
/// Haptics for a machine without a motor: an impact becomes a short, small shake of one view, stronger and
/// longer for a heavier impact and never longer than a fifth of a second. Without a view, nothing shows.
/// </summary>
public sealed class ShakeHaptics : IHaptics
{
    /// <summary>Canvas units and seconds of each impact's shake.</summary>
    public static (float Amplitude, float Seconds) ShakeOf(HapticImpact impact) => impact switch
    {
        HapticImpact.Light => (3f, 0.08f),
        HapticImpact.Medium => (6f, 0.14f),
        _ => (10f, 0.19f),
    };

    /// <summary>The view that shakes.</summary>
    public SceneObject? View { get; set; }

    public bool ShowsAsMotion => true;

    public void Play(HapticImpact impact)
    {
        if (View is not { IsDestroyed: false, ActiveInHierarchy: true } view)
        {
            return;
        }

        var (amplitude, seconds) = ShakeOf(impact);
        var shake = view.GetComponent<ViewShake>() ?? view.AddComponent<ViewShake>();
        shake.Begin(amplitude, seconds);
    }
}
