using System.Text.Json;

namespace Concentric.Engine;

/// <summary>
/// Text the game did not just write itself (stored, authored, edited by hand) is parsed on the
/// understanding that it can be anything: every way a parse can fail is a damaged text, never a crash.
/// </summary>
public static class OutsideText
{
    /// <summary>
    /// True for every failure that a parse of damaged text raises: bad JSON, text that is not valid Unicode
    /// (which the JSON reader reports as an invalid operation), numbers out of range, bad arguments and
    /// formats, kinds that a deserializer cannot make.
    /// </summary>
    public static bool IsDamage(Exception exception) => exception
        is JsonException or InvalidOperationException or ArgumentException or FormatException or OverflowException
        or NotSupportedException or IndexOutOfRangeException or KeyNotFoundException or InvalidCastException;

    /// <summary>
    /// Parses JSON and reads every property name and string once, so that text that is not valid Unicode
    /// (an escaped lone surrogate) fails here, as a <see cref="JsonException"/>, and not at whichever later
    /// look-up happens to meet it.
    /// </summary>
    public static JsonDocument ParseJson(string text, JsonDocumentOptions options = default) =>
        Checked(() => JsonDocument.Parse(text, options));

    /// <inheritdoc cref="ParseJson(string, JsonDocumentOptions)"/>
    public static JsonDocument ParseJson(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default) =>
        Checked(() => JsonDocument.Parse(utf8, options));

    /// <summary>
    /// What kind of JSON value the text holds at its top, read from its first token (comments skipped);
    /// none when it does not even start as JSON. For files that must hold one object: null or an array
    /// there is a mistake to name, not something to take for the defaults.
    /// </summary>
    public static JsonValueKind? RootKind(string text)
    {
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text.TrimStart('\uFEFF'));
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read())
            {
                return null;
            }

            return reader.TokenType switch
            {
                JsonTokenType.StartObject => JsonValueKind.Object,
                JsonTokenType.StartArray => JsonValueKind.Array,
                JsonTokenType.String => JsonValueKind.String,
                JsonTokenType.Number => JsonValueKind.Number,
                JsonTokenType.True => JsonValueKind.True,
                JsonTokenType.False => JsonValueKind.False,
                JsonTokenType.Null => JsonValueKind.Null,
                _ => null,
            };
        }
        catch (Exception exception) when (IsDamage(exception))
        {
            return null;
        }
    }

    /// <summary>"null", "an array", "a string", ... for messages.</summary>
    public static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "an object",
    };

    private static JsonDocument Checked(Func<JsonDocument> parse)
    {
        var document = parse();
        try
        {
            Visit(document.RootElement);
            return document;
        }
        catch (InvalidOperationException exception)
        {
            // The reader's way of saying that an escape is not valid text.
            document.Dispose();
            throw new JsonException("it holds text that is not valid Unicode (" + exception.Message + ")", exception);
        }
    }

    private static void Visit(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    Visit(property.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Visit(item);
                }

                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }
}
