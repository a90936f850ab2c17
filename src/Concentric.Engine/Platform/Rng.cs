/*
 * Forwards each draw to the current runtime's random source, looked up again on every call, so all
 * callers advance one shared sequence; without a runtime it throws.
 */
namespace Concentric.Engine;

/// <summary>The running engine's random source.</summary>
public static class Rng
{
    private static RandomSource Source => EngineRuntime.Current?.Random ?? throw new InvalidOperationException("No engine runtime is running.");

    public static float Value => Source.Value;

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);
}
