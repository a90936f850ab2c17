/*
 * Converts a colour to and from a JSON string for System.Text.Json, leaving the hex parsing and
 * formatting to Color.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>Colours in settings files are written as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // For a token that is not a string, text stays null, and the error message then names the
        // token type, such as Number, instead of quoting a value.
        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        return Color.TryParseHex(text, out var color)
            ? color
            : throw new JsonException($"Expected a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\", got {(text == null ? reader.TokenType.ToString() : "\"" + text + "\"")}.");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
