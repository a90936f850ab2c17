/*
 * Holds one preference as a kind plus one field per type, of which only the field that matches the
 * kind carries data. Values are built through the Of overloads, which set the kind and leave the
 * other fields at 0 or null, so a reader switches on Kind before picking a field, as ToString and
 * the file writer do. KindToName and TryParseKind turn the kind into its stored name and back, and
 * must change together.
 */
using System.Globalization;

namespace Concentric.Engine;

/// <summary>One stored value: an int32, a float32 or a string.</summary>
public readonly record struct PreferenceValue
{
    /// <summary>
    /// Private, so a kind cannot be paired with the wrong field; only default(PreferenceValue)
    /// bypasses it, and that reads as the int 0.
    /// </summary>
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>The kind's name as stored in the file and printed by the store command.</summary>
    public string KindName => KindToName(Kind);

    public static string KindToName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// Matches exactly and by case: "int" succeeds, while "Int" or null returns false. A failed
    /// parse still sets kind to Int, the enum's zero, so check the result before using it.
    /// </summary>
    public static bool TryParseKind(string? name, out PreferenceKind kind)
    {
        switch (name)
        {
            case "int":
                kind = PreferenceKind.Int;
                return true;
            case "float":
                kind = PreferenceKind.Float;
                return true;
            case "string":
                kind = PreferenceKind.String;
                return true;
            default:
                kind = default;
                return false;
        }
    }

    /// <summary>The value as text, invariant culture; floats in their shortest round-trip form.</summary>
    public override string ToString() => Kind switch
    {
        PreferenceKind.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue ?? "",
    };
}
