/*
 * Describes one level and copies that description into a caller's dictionary under fixed keys,
 * each value keeping its own type (int, string or bool). ToString puts the same values on one line
 * of text.
 */
using System.Globalization;

namespace Concentric.Game;

/// <summary>A level as the analytics level events describe it.</summary>
public class LevelInfo
{
    public const string LEVEL_NUMBER = "level_number";
    public const string LEVEL_NAME = "level_name";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_DIFF = "level_diff";
    public const string LEVEL_LOOP = "level_loop";
    public const string LEVEL_RANDOM = "level_random";
    public const string LEVEL_TYPE = "level_type";

    public int LevelNumber { get; set; }

    public string LevelName { get; set; } = "";

    public int LevelCount { get; set; }

    public string LevelDiff { get; set; } = "";

    public int LevelLoop { get; set; }

    public bool LevelRandom { get; set; }

    public string LevelType { get; set; } = "";

    /// <summary>
    /// The first part ends in a comma and a space so that the second continues the same line.
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "LevelNumber: {0}, LevelName: {1}, LevelCount: {2}, ", LevelNumber, LevelName, LevelCount)
        + string.Format(CultureInfo.InvariantCulture, "LevelDiff: {0}, LevelLoop: {1}, LevelRandom: {2}, LevelType: {3}", LevelDiff, LevelLoop, LevelRandom, LevelType);

    /// <summary>
    /// A null level leaves the dictionary untouched. Add throws on a key that is already present,
    /// so a Dictionary passed here must hold none of these keys: a second call with the same one
    /// fails at level_number.
    /// </summary>
    public static void ParseAndAddLevelInfo(LevelInfo? levelInfo, IDictionary<string, object> toDictionary)
    {
        if (levelInfo == null)
        {
            return;
        }

        toDictionary.Add(LEVEL_NUMBER, levelInfo.LevelNumber);
        toDictionary.Add(LEVEL_NAME, levelInfo.LevelName);
        toDictionary.Add(LEVEL_COUNT, levelInfo.LevelCount);
        toDictionary.Add(LEVEL_DIFF, levelInfo.LevelDiff);
        toDictionary.Add(LEVEL_LOOP, levelInfo.LevelLoop);
        toDictionary.Add(LEVEL_RANDOM, levelInfo.LevelRandom);
        toDictionary.Add(LEVEL_TYPE, levelInfo.LevelType);
    }
}
