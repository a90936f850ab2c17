using System.Globalization;

namespace Concentric.Game;

/// <summary>Describes a level for the analytics level operations.</summary>
public record LevelInfo
{
    public const string LEVEL_NUMBER = "level_number";
    public const string LEVEL_NAME = "level_name";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_DIFF = "level_diff";
    public const string LEVEL_LOOP = "level_loop";
    public const string LEVEL_RANDOM = "level_random";
    public const string LEVEL_TYPE = "level_type";

    public int LevelNumber { get; init; }

    public string LevelName { get; init; } = "";

    public int LevelCount { get; init; }

    public string LevelDiff { get; init; } = "";

    public int LevelLoop { get; init; }

    public bool LevelRandom { get; init; }

    public string LevelType { get; init; } = "";

    public static void ParseAndAddLevelInfo(LevelInfo? levelInfo, IDictionary<string, object> toDictionary)
    {
        if (levelInfo == null)
        {
            return;
        }

        toDictionary[LEVEL_NUMBER] = levelInfo.LevelNumber;
        toDictionary[LEVEL_NAME] = levelInfo.LevelName;
        toDictionary[LEVEL_COUNT] = levelInfo.LevelCount;
        toDictionary[LEVEL_DIFF] = levelInfo.LevelDiff;
        toDictionary[LEVEL_LOOP] = levelInfo.LevelLoop;
        toDictionary[LEVEL_RANDOM] = levelInfo.LevelRandom;
        toDictionary[LEVEL_TYPE] = levelInfo.LevelType;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "LevelNumber: {0}, LevelName: {1}, LevelCount: {2}, ", LevelNumber, LevelName, LevelCount)
        + string.Format(CultureInfo.InvariantCulture, "LevelDiff: {0}, LevelLoop: {1}, LevelRandom: {2}, LevelType: {3}", LevelDiff, LevelLoop, LevelRandom, LevelType);
}
