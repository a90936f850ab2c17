namespace Concentric.Engine;

/// <summary>Where positional sounds are heard from; without one they are heard at full volume.</summary>
public class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Current.Listener = this;

    protected override void OnDisable()
    {
        var system = AudioSystem.Current;
        if (system.Listener == this)
        {
            system.Listener = null;
        }
    }
}
