/*
 * Gathers the strings that name stored values, so that code reading a value and code writing it
 * agree on the key. The constants are complete strings, while BoosterKey joins a prefix to a
 * booster's enum member name to give each booster its own key. Renaming a Booster member therefore
 * changes its keys, and values saved under the former name are no longer found. BoosterName plays
 * no part in building keys.
 */
using Concentric.Game;

namespace Concentric.Data;

/// <summary>Every key of the preference store.</summary>
public static class PreferenceKeys
{
    /// <summary>
    /// The store sees the text and not the constant's name: a constant can be renamed freely, but
    /// new text leaves values saved under the old one unread.
    /// </summary>
    public const string GAME_OPTIONS = "game_options";
    public const string LANGUAGE = "language";
    public const string LEVEL_GAME_BOARD_DATA = "level_game_board_data";
    public const string PLAYER_LAST_LEVEL = "player_last_level";
    public const string PLAYER_LAST_SCORE = "player_last_score";
    public const string PLAYER_BEST_SCORE = "player_best_score";
    public const string PLAYER_LAST_MOVE = "player_last_move";
    public const string PLAYER_LAST_LEVEL_PROGRESS = "player_last_level_progress";
    /// <summary>
    /// The text carries a "player_" prefix that the constant's name lacks.
    /// </summary>
    public const string TOTAL_DESTROYS = "player_total_destroys";
    public const string IS_SHOW_RATE_DIALOG = "is_show_rate_dialog";
    public const string IS_RATE_GAME = "is_rate_game";
    public const string RATE_US_SHOW_COUNT = "rate_us_show_count";
    public const string IS_FIRST_LAUNCH = "is_first_launch";
    public const string FIRST_LAUNCH_TIMESTAMP = "first_launch_timestamp";
    public const string SESSIONS_COUNT = "sessions_count";
    public const string SHOW_RATE_US_TIMESTAMP = "show_rate_us_timestamp";
    public const string LEVEL_COMPLETED_COUNT = "level_completed_count";
    public const string LEVEL_COUNT = "level_count";
    public const string IS_GDPR_APPLIED = "is_gdpr_applied";
    /// <summary>
    /// The text has no "count" in it; as a BoosterKey prefix it stays distinct from the next key,
    /// which gives "player_booster_availability_Reroll".
    /// </summary>
    public const string PLAYER_BOOSTER_COUNT = "player_booster";
    public const string PLAYER_BOOSTER_AVAILABILITY = "player_booster_availability";
    public const string PLAYER_BOOSTER_USE_COUNT = "player_booster_use_count";
    public const string CONGRATS_COUNT = "congrats_count";
    public const string LEVEL_TIME = "level_time";
    public const string TUTORIAL_STAGE = "tutorial_stage";
    public const string LEVEL_SESSION_COUNT = "level_session_count";
    public const string PLAYER_CHIPS_CREATED = "player_chips_created";

    /// <summary>The analytics name of each booster.</summary>
    public static readonly IReadOnlyDictionary<GameController.Booster, string> BoosterName = new Dictionary<GameController.Booster, string>
    {
        [GameController.Booster.Reroll] = "booster_change_color",
        [GameController.Booster.RemoveColor] = "booster_delete_color",
        [GameController.Booster.UniversalColor] = "booster_multicolor",
        [GameController.Booster.Hammer] = "booster_delete_rings",
    };

    /// <summary>A per-booster key: the prefix, an underscore and the booster's name, e.g. "player_booster_Hammer".</summary>
    public static string BoosterKey(string prefix, GameController.Booster booster) => prefix + "_" + booster;
}
