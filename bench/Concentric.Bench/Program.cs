namespace Concentric.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all of them when none is named) and prints one
/// "name: value unit" line per figure.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action> _benchmarks = new(StringComparer.Ordinal)
    {
        ["gallery"] = GalleryBenchmark.Run,
        ["game-startup"] = GameStartupBenchmark.Run,
        ["drop"] = DropBenchmark.Run,
        ["game"] = GameBenchmark.Run,
        ["levels"] = LevelBenchmark.Run,
        ["effects"] = EffectsBenchmark.Run,
        ["game-frame"] = GameFrameBenchmark.Run,
        ["store-save"] = StoreSaveBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == BareWindow.CHILD_ARGUMENT)
        {
            return BareWindow.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == EmptyFrameWindow.CHILD_ARGUMENT)
        {
            return EmptyFrameWindow.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == GameFrameBenchmark.CHILD_ARGUMENT)
        {
            return GameFrameBenchmark.RunChild(args.Skip(1).ToArray());
        }

        // The fuzzer takes its own options and runs only when asked: a million inputs a parser take minutes.
        if (args.Length > 0 && args[0] == "fuzz")
        {
            return Fuzz.FuzzBenchmark.Run(args.Skip(1).ToArray());
        }

        var names = args.Length == 0 ? _benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!_benchmarks.ContainsKey(name))
            {
                Console.Error.WriteLine($"No benchmark '{name}'; there are: {string.Join(", ", _benchmarks.Keys)}");
                return 2;
            }
        }

        foreach (var name in names)
        {
            _benchmarks[name]();
        }

        return 0;
    }
}
