namespace Concentric.Audio;

/// <summary>Names of the clips in the sound settings.</summary>
public static class Sounds
{
    public static readonly string Click = "Click";
    public static readonly string GameOver = "GameOver";
    public static readonly string Music = "Music";
    public static readonly string Combo = "Combo";

    // The desktop's own cues for a drop taken, a drop refused and a level completed.
    public static readonly string RingPlaced = SoundSettings.RING_PLACED;
    public static readonly string DropRefused = SoundSettings.DROP_REFUSED;
    public static readonly string LevelCompleted = SoundSettings.LEVEL_COMPLETED;
}
