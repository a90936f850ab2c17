namespace Concentric.Data;

/// <summary>Int32 arithmetic that stops at the limits instead of wrapping: a counter at the maximum stays there.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
