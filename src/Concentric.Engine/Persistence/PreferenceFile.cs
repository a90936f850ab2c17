using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace Concentric.Engine;

/// <summary>
/// The store's file format: one JSON object holding a format name, a version, the SHA-256 of the exact
/// bytes of its entries array, and the entries as {"key","type","value"} objects ordered by key. The
/// checksum catches a file damaged on disk or edited by hand; stored values are checked for kind, range
/// and size before they are used.
/// </summary>
public static class PreferenceFile
{
    public const string FORMAT_NAME = "concentric-preferences";
    public const int FORMAT_VERSION = 1;
    public const int MAX_FILE_BYTES = 16 * 1024 * 1024;
    public const int MAX_ENTRIES = 10_000;
    public const int MAX_KEY_LENGTH = 256;
    public const int MAX_STRING_LENGTH = 1_000_000;

    internal const string CHECKSUM_PREFIX = "sha256:";

    /// <summary>Null when the key can be stored, else why not.</summary>
    public static string? KeyProblem(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "a key must not be empty";
        }

        if (key.Length > MAX_KEY_LENGTH)
        {
            return $"a key must be at most {MAX_KEY_LENGTH} characters long";
        }

        // Tabs and line breaks would break the one-line-per-key listing of the store command.
        foreach (var c in key)
        {
            if (char.IsControl(c))
            {
                return "a key must not contain control characters";
            }
        }

        return null;
    }

    /// <summary>Null when the value can be stored, else why not.</summary>
    public static string? ValueProblem(PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Float when !float.IsFinite(value.FloatValue) => "a float must be finite",
        PreferenceKind.String when value.StringValue == null => "a string must not be null",
        PreferenceKind.String when value.StringValue!.Length > MAX_STRING_LENGTH => $"a string must be at most {MAX_STRING_LENGTH} characters long",
        _ => null,
    };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var writer = new PreferenceFileWriter();
        writer.Write(entries.ToArray());
        return writer.ToArray();
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says why, for the log.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, PreferenceValue> entries, out string problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (bytes.Length > MAX_FILE_BYTES)
        {
            problem = $"it is larger than {MAX_FILE_BYTES} bytes";
            return false;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException exception)
        {
            problem = "it is not valid JSON (" + exception.Message + ")";
            return false;
        }

        using (document)
        {
            bool read;
            try
            {
                read = TryRead(document.RootElement, entries, out problem);
            }
            catch (InvalidOperationException exception)
            {
                // Bytes that are not UTF-8, or an escaped lone surrogate, surface only when a string is read.
                problem = "it holds text that is not valid Unicode (" + exception.Message + ")";
                read = false;
            }

            // A file is taken whole or not at all.
            if (!read)
            {
                entries.Clear();
            }

            return read;
        }
    }

    private static bool TryRead(JsonElement root, Dictionary<string, PreferenceValue> entries, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "it is not a JSON object";
            return false;
        }

        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FORMAT_NAME)
        {
            problem = "it is not a preference file (no \"format\": \"" + FORMAT_NAME + "\")";
            return false;
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number < 1)
        {
            problem = "its version is missing or not a positive whole number";
            return false;
        }

        if (number > FORMAT_VERSION)
        {
            problem = $"it was written by a newer version of the game (format {number}; this one reads {FORMAT_VERSION})";
            return false;
        }

        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            problem = "it has no entries array";
            return false;
        }

        if (!root.TryGetProperty("checksum", out var checksum) || checksum.ValueKind != JsonValueKind.String
            || !string.Equals(checksum.GetString(), CHECKSUM_PREFIX + Convert.ToHexStringLower(SHA256.HashData(JsonMarshal.GetRawUtf8Value(list))), StringComparison.OrdinalIgnoreCase))
        {
            problem = "its checksum does not match its entries (damaged, or edited by hand)";
            return false;
        }

        if (list.GetArrayLength() > MAX_ENTRIES)
        {
            problem = $"it holds more than {MAX_ENTRIES} entries";
            return false;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (!TryReadEntry(item, out var key, out var value, out var entryProblem))
            {
                problem = $"entry {index} {entryProblem}";
                return false;
            }

            if (!entries.TryAdd(key, value))
            {
                problem = $"entry {index} repeats the key '{key}'";
                return false;
            }

            index++;
        }

        problem = "";
        return true;
    }

    private static bool TryReadEntry(JsonElement item, out string key, out PreferenceValue value, out string problem)
    {
        key = "";
        value = default;
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !item.TryGetProperty("value", out var valueElement))
        {
            problem = "is not an object with a key, a type and a value";
            return false;
        }

        key = keyElement.GetString()!;
        var keyProblem = KeyProblem(key);
        if (keyProblem != null)
        {
            problem = "has a bad key: " + keyProblem;
            return false;
        }

        if (!PreferenceValue.TryParseKind(typeElement.GetString(), out var kind))
        {
            problem = $"has the unknown type '{typeElement.GetString()}'";
            return false;
        }

        switch (kind)
        {
            case PreferenceKind.Int when valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetInt32(out var intValue):
                value = PreferenceValue.Of(intValue);
                break;
            case PreferenceKind.Float when valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetSingle(out var floatValue):
                value = PreferenceValue.Of(floatValue);
                break;
            case PreferenceKind.String when valueElement.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(valueElement.GetString()!);
                break;
            default:
                problem = $"('{key}') has a value that is not a {PreferenceValue.KindToName(kind)}";
                return false;
        }

        var valueProblem = ValueProblem(value);
        if (valueProblem != null)
        {
            problem = $"('{key}') has a bad value: {valueProblem}";
            return false;
        }

        problem = "";
        return true;
    }
}
