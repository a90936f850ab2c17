using Concentric.Game;

namespace Concentric.Data;

/// <summary>
/// The one table of the stored ints and their ranges. The store holds int32, so every count, score and
/// time ends at <see cref="int.MaxValue"/>; arithmetic on them saturates there (<see cref="Saturating"/>).
/// Bools (any int) and the tutorial stage (an unknown one restarts the tutorial) are not in it, and the
/// level and its progress are narrowed further by the level list once it is known.
/// </summary>
public static class StoredRanges
{
    private const int MAX = int.MaxValue;

    public static readonly IReadOnlyList<StoredRange> All = Build();

    private static readonly Dictionary<string, StoredRange> _byKey = All.ToDictionary(range => range.Key, StringComparer.Ordinal);

    /// <summary>The range of <paramref name="key"/>, or none for a key that is not a number of the table.</summary>
    public static StoredRange? Find(string key) => _byKey.TryGetValue(key, out var range) ? range : null;

    private static StoredRange[] Build()
    {
        var ranges = new List<StoredRange>
        {
            new(PreferenceKeys.PLAYER_LAST_LEVEL, 1, MAX),
            new(PreferenceKeys.PLAYER_LAST_SCORE, 0, MAX),
            new(PreferenceKeys.PLAYER_BEST_SCORE, 0, MAX),
            new(PreferenceKeys.PLAYER_LAST_MOVE, 0, MAX),
            // On the last level progress grows past the target for good; the others are narrowed by their target.
            new(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 0, MAX),
            new(PreferenceKeys.TOTAL_DESTROYS, 0, MAX),
            new(PreferenceKeys.PLAYER_CHIPS_CREATED, 0, MAX),
            new(PreferenceKeys.RATE_US_SHOW_COUNT, 0, MAX),
            new(PreferenceKeys.SESSIONS_COUNT, 0, MAX),
            new(PreferenceKeys.LEVEL_COMPLETED_COUNT, 0, MAX),
            new(PreferenceKeys.LEVEL_COUNT, 0, MAX),
            new(PreferenceKeys.LEVEL_SESSION_COUNT, 0, MAX),
            new(PreferenceKeys.CONGRATS_COUNT, 0, MAX),
            new(PreferenceKeys.LEVEL_TIME, 0, MAX),
            new(PreferenceKeys.FIRST_LAUNCH_TIMESTAMP, 0, MAX),
            new(PreferenceKeys.SHOW_RATE_US_TIMESTAMP, 0, MAX),
        };
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            ranges.Add(new(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 0, MAX));
            ranges.Add(new(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_USE_COUNT, booster), 0, MAX));
        }

        return ranges.ToArray();
    }
}
