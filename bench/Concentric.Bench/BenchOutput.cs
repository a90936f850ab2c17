using System.Globalization;

namespace Concentric.Bench;

/// <summary>The benchmarks' one line per figure: "name: value unit".</summary>
internal static class BenchOutput
{
    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(unit.Length == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###}")
            : string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
