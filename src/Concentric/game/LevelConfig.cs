namespace Concentric.Game;

/// <summary>One level: how many colours and ring sizes its chips use and how many removing moves complete it.</summary>
public class LevelConfig
{
    /// <summary>The level number, from 1.</summary>
    public int Id;

    /// <summary>A name for authors; the game does not show it.</summary>
    public string LevelName = "";

    /// <summary>Colours 0 to NumberOfColors − 1 are used.</summary>
    public int NumberOfColors;

    /// <summary>Ring sizes 1 to NumberOfSizes are used; the lose test looks at these slots.</summary>
    public int NumberOfSizes;

    /// <summary>Removing moves that complete the level.</summary>
    public int CompleteProgress;
}
