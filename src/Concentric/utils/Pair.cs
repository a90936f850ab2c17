namespace Concentric.Utils;

/// <summary>A two-member record.</summary>
public class Pair<TFirst, TSecond>(TFirst first, TSecond second)
{
    public TFirst First { get; set; } = first;

    public TSecond Second { get; set; } = second;

    public override string ToString() => $"({First}, {Second})";
}
