using System.Text.Json;
using System.Text.Json.Serialization;

namespace Concentric.Core;

/// <summary>Reads a double of a settings file; a number too large for one (1e400) is an error, not infinity.</summary>
internal sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = reader.GetDouble();
        return double.IsFinite(value) ? value : throw new JsonException("a number is beyond the range of a double");
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
