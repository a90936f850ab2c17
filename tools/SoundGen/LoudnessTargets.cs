namespace Concentric.Tools.SoundGen;

/// <summary>
/// The levels the sounds are made to. Effects are matched on their loudest 400 ms, the loop on its whole
/// length and kept a little under the effects, as background music sits under what the player does.
/// </summary>
public static class LoudnessTargets
{
    public const double EFFECT_LUFS = -20.0;

    public const double LOOP_LUFS = -24.0;

    /// <summary>How far a shipped file may be from its target.</summary>
    public const double TOLERANCE_DB = 2.5;

    /// <summary>No sample may come nearer full scale than this, with room for what the encoder adds.</summary>
    public const double PEAK_CEILING_DBFS = -1.0;

    /// <summary>The generator aims lower than the ceiling, since lossy encoding raises peaks a little.</summary>
    public const double PEAK_AIM_DBFS = -3.0;
}
