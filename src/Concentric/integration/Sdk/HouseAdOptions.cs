namespace Concentric.Integration;

/// <summary>How the house-ad network behaves: its fill, its failures and its timings.</summary>
public sealed class HouseAdOptions
{
    public float FillRate { get; set; } = 1f;

    public float LoadFailureRate { get; set; }

    public float DisplayFailureRate { get; set; }

    public float RewardedSeconds { get; set; } = 5f;

    public float InitializeSeconds { get; set; } = 0.3f;

    public float MinLoadSeconds { get; set; } = 0.4f;

    public float MaxLoadSeconds { get; set; } = 1.2f;

    public float DisplaySeconds { get; set; } = 0.1f;

    /// <summary>Rates given on the command line; they win over the settings file.</summary>
    public static float? FillRateOverride { get; set; }

    public static float? LoadFailureRateOverride { get; set; }

    public static float? DisplayFailureRateOverride { get; set; }

    public static HouseAdOptions FromSettings(IntegrationSettings? settings)
    {
        var seconds = settings?.houseAdRewardedSeconds ?? 5f;
        return new HouseAdOptions
        {
            FillRate = Clamp(FillRateOverride ?? settings?.houseAdFillRate ?? 1f),
            LoadFailureRate = Clamp(LoadFailureRateOverride ?? settings?.houseAdLoadFailureRate ?? 0f),
            DisplayFailureRate = Clamp(DisplayFailureRateOverride ?? settings?.houseAdDisplayFailureRate ?? 0f),
            RewardedSeconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 60f) : 5f,
        };
    }

    private static float Clamp(float rate) => float.IsFinite(rate) ? Math.Clamp(rate, 0f, 1f) : 0f;
}
