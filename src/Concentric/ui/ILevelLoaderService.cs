using Concentric.Core;

namespace Concentric.UI;

/// <summary>Loads the game scene for a level.</summary>
public interface ILevelLoaderService : IService
{
    int LastSavedLevel { get; set; }

    int LevelForLoad { get; set; }

    /// <summary>Loads the game scene for another level, or again when forced; otherwise does nothing.</summary>
    void LoadLevel(int level, bool forceLoad);

    void LogLevel();
}
