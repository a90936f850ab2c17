using System.Diagnostics;
using System.Globalization;

namespace Concentric.Bench.Fuzz;

/// <summary>
/// `fuzz [--fuzz-inputs N] [--fuzz-seed S] [NAME...]`: every parser of outside input (or the named ones)
/// on N generated inputs each, one line a parser: "fuzz-NAME: N inputs, E escaped, H hangs, W wrong acceptances".
/// Exits 1 when anything escaped, hung or was wrongly accepted.
/// </summary>
internal static class FuzzBenchmark
{
    public const long DEFAULT_INPUTS = 1_000_000;

    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(2);

    public static int Run(IReadOnlyList<string> args)
    {
        var inputs = DEFAULT_INPUTS;
        ulong seed = 0xC0FFEE;
        var workers = 4;
        var names = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var ok = args[i] switch
            {
                "--fuzz-inputs" => i + 1 < args.Count && long.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out inputs) && inputs > 0,
                "--fuzz-seed" => i + 1 < args.Count && ulong.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out seed),
                "--fuzz-workers" => i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out workers) && workers is > 0 and <= 64,
                _ when args[i].StartsWith("--", StringComparison.Ordinal) => false,
                _ => Add(names, args[i]),
            };
            if (!ok)
            {
                Console.Error.WriteLine($"fuzz: '{args[i]}' is not understood; use fuzz [--fuzz-inputs N] [--fuzz-seed S] [--fuzz-workers W] [NAME...]");
                return 2;
            }
        }

        var targets = FuzzTargets.All().Append(SelfCheck()).ToList();
        var unknown = names.Where(name => targets.All(target => target.Name != name)).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"fuzz: no parser '{string.Join("', '", unknown)}'; there are: {string.Join(", ", targets.Select(t => t.Name))}");
            return 2;
        }

        var failed = false;
        // The self-check runs only when named: it plants faults to show that the fuzzer counts them.
        foreach (var target in targets.Where(target => names.Count == 0 ? target.Name != SELF_CHECK : names.Contains(target.Name)))
        {
            var clock = Stopwatch.StartNew();
            var runner = new FuzzRunner(target, inputs, workers, _limit, seed);
            runner.Run();
            Console.WriteLine($"fuzz-{target.Name}: {inputs} inputs, {runner.Escaped} escaped, {runner.Hangs} hangs, {runner.Wrong} wrong acceptances");
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {runner.Accepted} accepted, {clock.Elapsed.TotalSeconds:0.0} s{(runner.EscapeKinds.Count == 0 ? "" : "; escaped: " + string.Join(", ", runner.EscapeKinds.Select(kind => $"{kind.Key} x{kind.Value}")))}"));
            foreach (var example in runner.Examples)
            {
                Console.Error.WriteLine("  " + example);
            }

            failed |= runner.Escaped + runner.Hangs + runner.Wrong > 0;
        }

        return failed ? 1 : 0;
    }

    private const string SELF_CHECK = "self-check";

    /// <summary>A parser with planted faults: input 3 of every 1000 throws, 5 hangs, 7 is wrongly accepted.</summary>
    private static FuzzTarget SelfCheck() => FuzzTarget.Of(SELF_CHECK, seed => seed, seed =>
    {
        switch (seed % 1000)
        {
            case 3:
                throw new FormatException("planted");
            case 5:
                Thread.Sleep(Timeout.Infinite);
                return FuzzVerdict.Rejected;
            case 7:
                return FuzzVerdict.WrongAcceptance("planted");
            default:
                return FuzzVerdict.Taken;
        }
    }, seed => seed.ToString(CultureInfo.InvariantCulture));

    private static bool Add(List<string> names, string name)
    {
        names.Add(name);
        return true;
    }
}
