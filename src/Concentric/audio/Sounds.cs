namespace Concentric.Audio;

/// <summary>Names of the clips in the sound settings.</summary>
public static class Sounds
{
    public static readonly string Click = "Click";
    public static readonly string GameOver = "GameOver";
    public static readonly string Music = "Music";
    public static readonly string Combo = "Combo";
}
