namespace Concentric.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    public string? DataDir { get; init; }

    public ulong? Seed { get; init; }

    public int? Fps { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    public string? ScriptFile { get; init; }

    public bool Gallery { get; init; }

    /// <summary>Check that every localized label fits its box in every language, then exit.</summary>
    public bool CheckTextFit { get; init; }

    public long? Frames { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>Share of house-ad requests filled, 0 to 1.</summary>
    public float? AdFillRate { get; init; }

    public float? AdLoadFailureRate { get; init; }

    public float? AdDisplayFailureRate { get; init; }
}
