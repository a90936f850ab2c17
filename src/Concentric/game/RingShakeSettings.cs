namespace Concentric.Game;

/// <summary>How the rings shake while the Hammer waits for a holder: how far and how often they jump.</summary>
public class RingShakeSettings(float strength, float vibrato)
{
    private readonly float _strength = strength;
    private readonly float _vibrato = vibrato;

    /// <summary>The shake radius, in the board's local units.</summary>
    public float Strength => _strength;

    /// <summary>Seconds between two shake positions.</summary>
    public float Vibrato => _vibrato;
}
