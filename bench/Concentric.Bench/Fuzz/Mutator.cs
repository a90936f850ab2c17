using System.Text;

namespace Concentric.Bench.Fuzz;

/// <summary>
/// Structure-aware damage: a valid sample is cut into tokens (JSON strings, numbers and literals, or the
/// words of a line), and tokens are swapped, dropped, repeated or replaced with nasty ones (huge numbers,
/// 1e400, lone surrogates, nulls, values of the wrong kind); then, sometimes, the text is cut or a character
/// is put in. Random text alone would rarely get past a parser's first check.
/// </summary>
internal static class Mutator
{
    private const string JSON_CHARS = "{}[]\":,-+.0123456789eE \n\t\\/u\u00e9\u0000\uFFFD";

    public static readonly string[] NastyValues =
    {
        "1e400", "-1e400", "1e-400", "-0", "0.0", "99999999999", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "1.5", "NaN", "Infinity", "null", "true", "false", "\"x\"", "\"\"", "[]", "{}", "-1", "0", "1", "5", "6", "100", "101",
        "[[[[[[[[[[[[[[[[", "]]]]", "}}", "\"\\ud800\"", "\"\\udc00\"", "\"a\\ud800b\"", "\"\\u0000\"", "\"\uD800\"", "\"\uDC00x\"",
        "\u0000", "\uFEFF", ",", ":", "{\"\\ud800\":1}", "\"\\ud800\":1,", "\"" + new string('a', 5000) + "\"", "1" + new string('0', 400),
        "\"\\u12\"", "\"\\x\"", "'x'", "/*c*/", "//c\n", "[1,]", "{\"a\":1,}", "\"\\\"", "0x10", "01", "+1", ".5", "5.", "1e", "\"2024-01-01T00:00:00.0000000Z\"",
        "\"9999-12-31T23:59:59.9999999+14:00\"", "\"0001-01-01T00:00:00.0000000-14:00\"", "\"#FFFFFF\"", "\"#GG0000\"", "[0.5,0.5,0.5,1]", "[2,0,0,1]",
    };

    public static readonly string[] NastyWords =
    {
        "1e400", "-1e400", "NaN", "Infinity", "-Infinity", "-0", "-1", "0", "1", "99999999999", "2147483648", "100001", "-100001", "1.5",
        "0x10", "+5", "5,6", "Escape,A", "Alpha5, Escape", "\uD800", "\uDC00", "\u0000", "\t", "", "--", "-", "=", "--help", "--fps", "--seed",
        "--windowed", "100x100", "16385x100", "99x100", "540x960x1", "x", "0.25", "1.0000001", "-0.0", "18446744073709551615",
        "18446744073709551616", "/", "..", "\u00e9", "\uFFFF", "view", "PrivacyDialog", "waitfor", "game", "idle", "ad", "#", "A", "None",
    };

    /// <summary>The tokens of a JSON text: strings, numbers and literals whole, punctuation and white space one character each.</summary>
    public static List<string> JsonTokens(string text)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var start = i;
            if (text[i] == '"')
            {
                i++;
                while (i < text.Length && text[i] != '"')
                {
                    i += text[i] == '\\' ? 2 : 1;
                }

                i = Math.Min(i + 1, text.Length);
            }
            else if (char.IsLetterOrDigit(text[i]) || text[i] is '-' or '+' or '.')
            {
                while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '-' or '+' or '.'))
                {
                    i++;
                }
            }
            else
            {
                i++;
            }

            tokens.Add(text[start..i]);
        }

        return tokens;
    }

    /// <summary>One to three token changes, then sometimes a character change.</summary>
    public static string Json(ref FuzzRandom rng, IReadOnlyList<string> sample)
    {
        var tokens = sample.ToList();
        // Mostly one change, so that most inputs get past the first checks and reach the deeper ones.
        var changes = rng.Chance(0.6) ? 1 : 2 + rng.Next(2);
        for (var c = 0; c < changes; c++)
        {
            ChangeTokens(ref rng, tokens, NastyValues);
        }

        var text = string.Concat(tokens);
        return rng.Chance(0.2) ? Characters(ref rng, text) : text;
    }

    /// <summary>The same on the words of a line-based text.</summary>
    public static List<string> Words(ref FuzzRandom rng, IReadOnlyList<string> words, IReadOnlyList<string> extra)
    {
        var tokens = words.ToList();
        var changes = 1 + rng.Next(3);
        for (var c = 0; c < changes; c++)
        {
            ChangeTokens(ref rng, tokens, rng.Chance(0.5) ? NastyWords : extra);
        }

        if (rng.Chance(0.2) && tokens.Count > 0)
        {
            var i = rng.Next(tokens.Count);
            tokens[i] = Characters(ref rng, tokens[i]);
        }

        return tokens;
    }

    private static void ChangeTokens(ref FuzzRandom rng, List<string> tokens, IReadOnlyList<string> nasty)
    {
        if (tokens.Count == 0)
        {
            tokens.Add(rng.Pick(nasty));
            return;
        }

        var i = rng.Next(tokens.Count);
        switch (rng.Next(7))
        {
            case 0:
            case 1:
                // A value of the wrong kind or out of range where a value was.
                tokens[i] = rng.Pick(nasty);
                break;
            case 2:
                var j = rng.Next(tokens.Count);
                (tokens[i], tokens[j]) = (tokens[j], tokens[i]);
                break;
            case 3:
                tokens.RemoveAt(i);
                break;
            case 4:
                tokens.Insert(i, tokens[rng.Next(tokens.Count)]);
                break;
            case 5:
                tokens.Insert(i, rng.Pick(nasty));
                break;
            default:
                // A span repeated: longer arrays, repeated keys.
                var length = 1 + rng.Next(Math.Min(40, tokens.Count - i));
                tokens.InsertRange(i, tokens.GetRange(i, length));
                break;
        }
    }

    /// <summary>Cut, a character replaced or put in, a span dropped, or a lone surrogate put in.</summary>
    public static string Characters(ref FuzzRandom rng, string text)
    {
        var i = rng.Next(text.Length + 1);
        return rng.Next(5) switch
        {
            0 => text[..i],
            1 when i < text.Length => text[..i] + JSON_CHARS[rng.Next(JSON_CHARS.Length)] + text[(i + 1)..],
            2 => text.Insert(i, rng.Chance(0.5) ? "\uD800" : "\uDC00"),
            3 when i < text.Length => text.Remove(i, Math.Min(1 + rng.Next(12), text.Length - i)),
            _ => text.Insert(i, JSON_CHARS[rng.Next(JSON_CHARS.Length)].ToString()),
        };
    }

    /// <summary>The text as UTF-8, sometimes with bytes that are not UTF-8: a stray continuation, an encoded surrogate, a cut sequence.</summary>
    public static byte[] Bytes(ref FuzzRandom rng, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (!rng.Chance(0.15))
        {
            return bytes;
        }

        var list = bytes.ToList();
        var i = rng.Next(list.Count + 1);
        byte[][] bad = { [0x80], [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0xEF, 0xBB, 0xBF], [0x00] };
        list.InsertRange(i, rng.Pick(bad));
        return list.ToArray();
    }

    /// <summary>Random bytes, now and then: the parser's first check must hold against them too.</summary>
    public static byte[] Noise(ref FuzzRandom rng)
    {
        var bytes = new byte[rng.Next(200)];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)rng.Next(256);
        }

        return bytes;
    }
}
