/*
 * Start-up settings that the EngineRuntime constructor reads once; only the data folder is
 * required, and the default seed follows the clock.
 */
using System.Numerics;

namespace Concentric.Engine;

public sealed class EngineOptions
{
    public required string DataFolder { get; init; }

    public ulong Seed { get; init; } = (ulong)DateTime.UtcNow.Ticks;

    public IClock Clock { get; init; } = new SystemClock();

    public string? ContentRoot { get; init; }

    public Vector2 CanvasSize { get; init; } = new(1080, 1920);
}
