/*
 * Carries three stage values and either copies them into an analytics event's parameters under
 * fixed keys or prints them as one line in the invariant culture.
 */
using System.Globalization;

namespace Concentric.Game;

/// <summary>A stage (one random chip) as the analytics stage events describe it.</summary>
public class StageInfo
{
    public const string STAGE_NUMBER = "stage_number";
    public const string STAGE_NAME = "stage_name";
    public const string STAGE_COUNT = "stage_count";

    public int StageNumber { get; set; }

    public string StageName { get; set; } = "";

    public int StageCount { get; set; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "StageNumber: {0}, StageName: {1}, StageCount: {2}", StageNumber, StageName, StageCount);

    public static void ParseAndAddStageInfo(StageInfo? stageInfo, IDictionary<string, object> toDictionary)
    {
        // A null stage leaves the dictionary untouched, so an event sent without a stage simply
        // lacks these parameters.
        if (stageInfo == null)
        {
            return;
        }

        // Add throws on a key that is already present, so the dictionary must not yet hold these
        // keys.
        toDictionary.Add(STAGE_NUMBER, stageInfo.StageNumber);
        toDictionary.Add(STAGE_NAME, stageInfo.StageName);
        toDictionary.Add(STAGE_COUNT, stageInfo.StageCount);
    }
}
