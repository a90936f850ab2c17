namespace Concentric.Engine.Hosting;

public sealed class HeadlessOptions
{
    public ulong Seed { get; init; } = 12345;

    /// <summary>Seconds of real time per frame.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 30.0;

    /// <summary>A data folder to use; a fresh temporary one (deleted on dispose) when none is given.</summary>
    public string? DataFolder { get; init; }

    public DateTime StartUtc { get; init; } = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A content folder in place of the one beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>
    /// Each frame waits until its store save is on the disk, so that a test finds it there at once. A
    /// benchmark of the game's own pace turns this off: the game never waits for its saves.
    /// </summary>
    public bool WaitForSaves { get; init; } = true;

    /// <summary>Also write the log to the console, for a test being debugged.</summary>
    public bool EchoLog { get; init; }
}
