using Concentric.Core;
using Concentric.Game;

namespace Concentric.Data;

/// <summary>The player's progress, counters, boosters and saved board.</summary>
public interface IPlayerDataService : IService
{
    int LevelNumber { get; set; }

    int PlayerScore { get; set; }

    /// <summary>
    /// Has no setter here: it rises when PlayerScore is set above it.
    /// </summary>
    int BestScore { get; }

    int LevelProgress { get; set; }

    int TotalDestroys { get; set; }

    int PlayerMoves { get; set; }

    int LevelProgressNext { get; set; }

    int ChipsCreated { get; set; }

    LevelConfig? LevelConfig { get; set; }

    GameBoardData GameBoardData { get; set; }

    int SessionTime { get; set; }

    int CongratsTimer { get; set; }

    int StageTime { get; set; }

    int LevelTime { get; set; }

    int CongratsCount { get; set; }

    IReadOnlyList<int> AllLevels { get; }

    bool IsNeedToShowRateUsDialog { get; set; }

    bool IsGameRated { get; set; }

    bool IsFirstLaunch { get; set; }

    int FirstLaunchTimeStamp { get; set; }

    int SessionsCount { get; set; }

    int ShowRateUsTimeStamp { get; set; }

    int ShowRateUsCount { get; set; }

    int LevelCompletedCount { get; set; }

    int LevelStartedCount { get; set; }

    int LevelSessionCount { get; set; }

    bool IsGdprApplied { get; set; }

    /// <summary>
    /// A positive amount grants boosters and a negative one spends them, which also counts as one
    /// use.
    /// </summary>
    void AddBooster(GameController.Booster booster, int amount);

    int BoosterCount(GameController.Booster booster);

    int BoosterUseCount(GameController.Booster booster);

    GameController.Booster GetRandomUnlockedBooster();

    bool IsBoosterUnlocked(GameController.Booster booster);

    /// <summary>Writes the saved board into the store now; the game asks through <see cref="MarkGameBoardDirty"/> instead.</summary>
    void SaveGameBoardData();

    /// <summary>The saved board changed: it is written at the end of the frame, once however often it changed.</summary>
    void MarkGameBoardDirty();

    void LoadGameBoardData();

    /// <summary>
    /// Replaces the board with an empty one and registers that for storing.
    /// </summary>
    void ResetGameBoardData();

    bool CanShowRateUs();
}
