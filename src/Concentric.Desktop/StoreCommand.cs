using System.Globalization;
using System.Text;
using Concentric.Engine;

namespace Concentric.Desktop;

/// <summary>
/// Reads and edits the preference store without opening a window, for support and tests, through the
/// same store code and atomic writes as the game:
/// store list | get KEY | set KEY int|float|string VALUE | delete KEY, each with --data-dir DIR.
/// Exit codes: 0 done, 1 no such key, 2 bad command line, type or value, 3 the store could not be saved,
/// 4 the data folder is in use by the running game or another store command.
/// </summary>
public static class StoreCommand
{
    public const int OK = 0;
    public const int MISSING = 1;
    public const int USAGE = 2;
    public const int SAVE_FAILED = 3;
    public const int IN_USE = 4;

    public const string USAGE_TEXT =
        "usage: store list [--data-dir DIR]\n"
        + "       store get KEY [--data-dir DIR]\n"
        + "       store set KEY int|float|string VALUE [--data-dir DIR]\n"
        + "       store delete KEY [--data-dir DIR]";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The arguments after the program name; a leading "store" is accepted.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var words = new List<string>();
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length || args[i + 1].Length == 0)
                {
                    return Usage(error, "--data-dir needs a folder.");
                }

                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                dataDir = args[i]["--data-dir=".Length..];
                if (dataDir.Length == 0)
                {
                    return Usage(error, "--data-dir needs a folder.");
                }
            }
            else if (args[i] == "--")
            {
                words.AddRange(args.Skip(i + 1));
                break;
            }
            else
            {
                words.Add(args[i]);
            }
        }

        if (words.Count > 0 && words[0] == "store")
        {
            words.RemoveAt(0);
        }

        if (words.Count == 0)
        {
            return Usage(error, "no store command given.");
        }

        var expected = words[0] switch
        {
            "list" => 1,
            "get" or "delete" => 2,
            "set" => 4,
            _ => 0,
        };
        if (expected == 0)
        {
            return Usage(error, $"unknown store command '{words[0]}'.");
        }

        if (words.Count != expected)
        {
            return Usage(error, $"wrong number of arguments for '{words[0]}'.");
        }

        // Held from the read to the write, so that another writer cannot slip in between and be overwritten.
        using var store = new FilePreferenceStore(Path.GetFullPath(dataDir ?? DataFolders.DefaultDataFolder()));
        if (!store.TryOpen(out var problem))
        {
            error.WriteLine($"store: {problem}; close it and try again.");
            return IN_USE;
        }

        return words[0] switch
        {
            "list" => List(store, output),
            "get" => Get(store, words[1], output, error),
            "set" => Set(store, words[1], words[2], words[3], error),
            _ => Delete(store, words[1], error),
        };
    }

    private static int List(FilePreferenceStore store, TextWriter output)
    {
        foreach (var (key, value) in store.Entries)
        {
            output.Write(key);
            output.Write('\t');
            output.Write(value.KindName);
            output.Write('\t');
            output.Write(Escape(value.ToString()));
            output.Write('\n');
        }

        return OK;
    }

    private static int Get(FilePreferenceStore store, string key, TextWriter output, TextWriter error)
    {
        if (!store.TryGetValue(key, out var value))
        {
            error.WriteLine($"store: no key '{key}' in '{store.FilePath}'.");
            return MISSING;
        }

        output.Write(value.ToString());
        output.Write('\n');
        return OK;
    }

    private static int Set(FilePreferenceStore store, string key, string type, string text, TextWriter error)
    {
        var keyProblem = PreferenceFile.KeyProblem(key);
        if (keyProblem != null)
        {
            return Usage(error, $"bad key: {keyProblem}.");
        }

        if (!PreferenceValue.TryParseKind(type, out var kind))
        {
            return Usage(error, $"unknown type '{type}'; use int, float or string.");
        }

        PreferenceValue value;
        switch (kind)
        {
            case PreferenceKind.Int when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number):
                value = PreferenceValue.Of(number);
                break;
            case PreferenceKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real):
                value = PreferenceValue.Of(real);
                break;
            case PreferenceKind.String:
                value = PreferenceValue.Of(text);
                break;
            default:
                return Usage(error, kind == PreferenceKind.Int
                    ? $"'{text}' is not a whole number from {int.MinValue} to {int.MaxValue}."
                    : $"'{text}' is not a finite number (write it with a decimal point, e.g. 0.5).");
        }

        var valueProblem = PreferenceFile.ValueProblem(value);
        if (valueProblem != null)
        {
            return Usage(error, $"bad value: {valueProblem}.");
        }

        switch (value.Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(key, value.IntValue);
                break;
            case PreferenceKind.Float:
                store.SetFloat(key, value.FloatValue);
                break;
            default:
                store.SetString(key, value.StringValue!);
                break;
        }

        return Save(store, error);
    }

    private static int Delete(FilePreferenceStore store, string key, TextWriter error)
    {
        if (!store.HasKey(key))
        {
            error.WriteLine($"store: no key '{key}' in '{store.FilePath}'.");
            return MISSING;
        }

        store.DeleteKey(key);
        return Save(store, error);
    }

    private static int Save(FilePreferenceStore store, TextWriter error)
    {
        if (store.Flush())
        {
            return OK;
        }

        error.WriteLine($"store: '{store.FilePath}' could not be saved ({store.LastSaveProblem}); nothing was changed.");
        return SAVE_FAILED;
    }

    private static int Usage(TextWriter error, string problem)
    {
        error.WriteLine("store: " + problem);
        error.WriteLine(USAGE_TEXT);
        return USAGE;
    }

    /// <summary>Keeps one key per line: backslashes, tabs and line breaks in a value are written as escapes.</summary>
    private static string Escape(string value)
    {
        if (value.AsSpan().IndexOfAny("\\\t\r\n") < 0)
        {
            return value;
        }

        var text = new StringBuilder(value.Length + 8);
        foreach (var c in value)
        {
            text.Append(c switch
            {
                '\\' => "\\\\",
                '\t' => "\\t",
                '\r' => "\\r",
                '\n' => "\\n",
                _ => c.ToString(),
            });
        }

        return text.ToString();
    }
}
