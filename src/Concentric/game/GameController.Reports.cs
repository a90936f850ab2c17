using System.Text;
using Concentric.Data;
using Concentric.Integration;

namespace Concentric.Game;

/// <summary>The level and stage reports to analytics.</summary>
public partial class GameController
{
    public void ReportLevelStart(string startType) =>
        Analytics.CustomEvent(AnalyticsEvents.LEVEL_START, new Dictionary<string, object>
        {
            [LevelInfo.LEVEL_NUMBER] = _playerDataService.LevelStartedCount,
            [LevelInfo.LEVEL_COUNT] = _playerDataService.LevelSessionCount,
            ["start_type"] = startType,
        }, true, AnalyticType.AppMetrica);

    public void ReportLevelFinish(string result) =>
        Analytics.CustomEvent(AnalyticsEvents.LEVEL_FINISH, new Dictionary<string, object>
        {
            [LevelInfo.LEVEL_NUMBER] = _playerDataService.LevelStartedCount,
            [LevelInfo.LEVEL_COUNT] = _playerDataService.LevelSessionCount,
            [AnalyticsEvents.RESULT] = result,
            ["score"] = _playerDataService.PlayerScore,
            ["is_record"] = _playerDataService.PlayerScore >= _playerDataService.BestScore,
            [AnalyticsEvents.TIME] = _playerDataService.LevelTime,
            [PreferenceKeys.BoosterName[Booster.Reroll]] = _playerDataService.BoosterUseCount(Booster.Reroll),
            [PreferenceKeys.BoosterName[Booster.RemoveColor]] = _playerDataService.BoosterUseCount(Booster.RemoveColor),
            [PreferenceKeys.BoosterName[Booster.Hammer]] = _playerDataService.BoosterUseCount(Booster.Hammer),
            [PreferenceKeys.BoosterName[Booster.UniversalColor]] = _playerDataService.BoosterUseCount(Booster.UniversalColor),
        }, true, AnalyticType.AppMetrica);

    /// <summary>A new random chip: its number, its rings' sizes and colours, and whether a reroll made it.</summary>
    public void ReportStageStart(Chip chip, bool rerolled)
    {
        var sizes = new StringBuilder();
        var colors = new StringBuilder();
        var count = 0;
        foreach (var ring in chip.rings)
        {
            if (ring == null)
            {
                continue;
            }

            if (count++ > 0)
            {
                sizes.Append('/');
                colors.Append('/');
            }

            sizes.Append(ring.SizeName);
            colors.Append(_gameSettings.colorNames[ring.colorIndex]);
        }

        Analytics.CustomEvent(AnalyticsEvents.STAGE_START, new Dictionary<string, object>
        {
            [StageInfo.STAGE_NUMBER] = _playerDataService.ChipsCreated,
            ["num_of_rings"] = count,
            ["ring_size"] = sizes.ToString(),
            ["ring_color"] = colors.ToString(),
            ["start_type"] = rerolled ? RESULT_HINT_USED : START_NEW,
        }, true, AnalyticType.AppMetrica);
    }

    public void ReportStageFinish(string result) =>
        Analytics.CustomEvent(AnalyticsEvents.STAGE_FINISH, new Dictionary<string, object>
        {
            [StageInfo.STAGE_NUMBER] = _playerDataService.ChipsCreated,
            ["position"] = board.lastPlacedHolderIndex,
            ["score"] = _playerDataService.PlayerScore,
            ["total_score"] = _playerDataService.BestScore,
            [AnalyticsEvents.TIME] = _playerDataService.StageTime,
            [AnalyticsEvents.RESULT] = result,
        }, true, AnalyticType.AppMetrica);
}
