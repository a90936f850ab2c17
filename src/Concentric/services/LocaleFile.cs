using System.Text;
using System.Text.Json;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// A language file: a JSON array of objects with the members "id" and "text", read from outside text
/// that may be damaged.
/// </summary>
public static class LocaleFile
{
    public const string RESOURCE_PREFIX = "localization/text_";

    /// <summary>A language file is a few kilobytes; anything this large is not one.</summary>
    public const int MAX_BYTES = 1 << 20;

    /// <summary>The text given to an element without "text".</summary>
    public const string NO_TEXT = " ";

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions _options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    public static string ResourcePath(string code) => RESOURCE_PREFIX + code;

    /// <summary>The entries of every language of the game, by language name: none for a file that is missing or damaged.</summary>
    public static Dictionary<string, List<LocaleData>?> LoadAll(ResourceStore resources)
    {
        var all = new Dictionary<string, List<LocaleData>?>(StringComparer.Ordinal);
        foreach (var (name, code) in LocaleService.LANGUAGES)
        {
            var bytes = resources.LoadBytes(ResourcePath(code), MAX_BYTES);
            all[name] = bytes == null ? null : Parse(bytes, out _, out _);
        }

        return all;
    }

    /// <summary>Every code point the language files' texts use, so that the fonts can be made to hold them all.</summary>
    public static HashSet<int> Codepoints(ResourceStore resources)
    {
        var codepoints = new HashSet<int>();
        foreach (var entries in LoadAll(resources).Values)
        {
            foreach (var entry in entries ?? Enumerable.Empty<LocaleData>())
            {
                foreach (var rune in entry.Text.EnumerateRunes())
                {
                    codepoints.Add(rune.Value);
                }
            }
        }

        return codepoints;
    }

    /// <summary>
    /// The entries in file order, or none with the reason when the file as a whole cannot be read.
    /// Elements that are not an object with a text "id", or whose "text" is neither text nor null,
    /// are left out and counted in <paramref name="skipped"/>.
    /// </summary>
    public static List<LocaleData>? Parse(byte[] bytes, out string? problem, out int skipped)
    {
        skipped = 0;
        string text;
        try
        {
            text = _strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException exception)
        {
            problem = $"it is not UTF-8 text (bad bytes at {exception.Index})";
            return null;
        }

        try
        {
            using var document = OutsideText.ParseJson(text.TrimStart('\uFEFF'), _options);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an array";
                return null;
            }

            var entries = new List<LocaleData>();
            foreach (var element in document.RootElement.EnumerateArray())
            {
                if (TryRead(element) is { } entry)
                {
                    entries.Add(entry);
                }
                else
                {
                    skipped++;
                }
            }

            problem = null;
            return entries;
        }
        catch (Exception exception) when (OutsideText.IsDamage(exception))
        {
            problem = $"it is not valid JSON text ({exception.Message})";
            return null;
        }
    }

    private static LocaleData? TryRead(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        if (!element.TryGetProperty("text", out var text) || text.ValueKind == JsonValueKind.Null)
        {
            return new LocaleData(id.GetString()!, NO_TEXT);
        }

        return text.ValueKind == JsonValueKind.String ? new LocaleData(id.GetString()!, text.GetString()!) : null;
    }
}
