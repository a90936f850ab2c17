using System.Text.Json;
using System.Text.Json.Serialization;

namespace Concentric.Core;

/// <summary>Reads a float of a settings file; a number too large for one (1e400) is an error, not infinity.</summary>
internal sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException("a number is beyond the range of a float");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
