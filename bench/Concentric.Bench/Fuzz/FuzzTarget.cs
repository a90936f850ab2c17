namespace Concentric.Bench.Fuzz;

/// <summary>One parser under the fuzzer: how to make input N, and how to run and judge the parser on it.</summary>
internal sealed class FuzzTarget(string name, Func<ulong, object> generate, Func<object, FuzzVerdict> check, Func<object, string> describe)
{
    public string Name { get; } = name;

    public object Generate(ulong seed) => generate(seed);

    public FuzzVerdict Check(object input) => check(input);

    /// <summary>The input, short and printable, for the report.</summary>
    public string Describe(object input)
    {
        var text = describe(input);
        text = text.Length > 300 ? text[..300] + "..." : text;
        var printable = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            printable.Append(char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c);
        }

        return printable.ToString();
    }

    public static FuzzTarget Of<T>(string name, Func<ulong, T> generate, Func<T, FuzzVerdict> check, Func<T, string> describe)
        where T : notnull =>
        new(name, seed => generate(seed), input => check((T)input), input => describe((T)input));
}
