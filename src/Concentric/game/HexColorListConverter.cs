/*
 * Reads and writes a JSON array of colours by running one shared HexColorConverter over the
 * elements, so an entry keeps the same format as a single colour.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>A list of colours written as hex strings.</summary>
public sealed class HexColorListConverter : JsonConverter<List<Color>>
{
    private static readonly HexColorConverter _item = new();

    public override List<Color> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("Expected an array of colours.");
        }

        var colors = new List<Color>();
        // Each Read steps onto the next token, so the item converter starts on its own value. The
        // loop stops on EndArray, the token a list converter must finish on; "[]" gives an empty
        // list.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            colors.Add(_item.Read(ref reader, typeof(Color), options));
        }

        return colors;
    }

    public override void Write(Utf8JsonWriter writer, List<Color> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var color in value)
        {
            _item.Write(writer, color, options);
        }

        writer.WriteEndArray();
    }
}
