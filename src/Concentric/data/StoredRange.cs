namespace Concentric.Data;

/// <summary>The values a stored int may take: a read outside them is taken as the nearest end.</summary>
public readonly record struct StoredRange(string Key, int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => Math.Clamp(value, Min, Max);
}
