using System.Globalization;

namespace Concentric.Game;

/// <summary>Describes a stage (one chip) for the analytics stage operations.</summary>
public record StageInfo
{
    public const string STAGE_NUMBER = "stage_number";
    public const string STAGE_NAME = "stage_name";
    public const string STAGE_COUNT = "stage_count";

    public int StageNumber { get; init; }

    public string StageName { get; init; } = "";

    public int StageCount { get; init; }

    public static void ParseAndAddStageInfo(StageInfo? stageInfo, IDictionary<string, object> toDictionary)
    {
        if (stageInfo == null)
        {
            return;
        }

        toDictionary[STAGE_NUMBER] = stageInfo.StageNumber;
        toDictionary[STAGE_NAME] = stageInfo.StageName;
        toDictionary[STAGE_COUNT] = stageInfo.StageCount;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "StageNumber: {0}, StageName: {1}, StageCount: {2}", StageNumber, StageName, StageCount);
}
