using System.Globalization;

namespace Concentric.Data;

public static class StringUtil
{
    public static readonly string[] SizeSuffixes = { "bytes", "KB", "MB", "GB", "TB", "PB", "EB", "ZB", "YB" };

    /// <summary>A byte count in the largest fitting binary unit, formatted in the current culture.</summary>
    public static string BytesToShortString(long value, int decimalPlaces = 1, bool integerForBytes = true)
    {
        if (decimalPlaces < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(decimalPlaces), decimalPlaces, "decimalPlaces must not be negative.");
        }

        if (value < 0)
        {
            // Through unsigned so that long.MinValue has a magnitude too.
            return "-" + Format(unchecked((ulong)-value), 1, true);
        }

        return Format((ulong)value, decimalPlaces, integerForBytes);
    }

    private static string Format(ulong value, int decimalPlaces, bool integerForBytes)
    {
        if (value < 1000 && integerForBytes)
        {
            return value.ToString(CultureInfo.CurrentCulture) + " bytes";
        }

        if (value == 0)
        {
            return string.Format(CultureInfo.CurrentCulture, "{0:n" + decimalPlaces + "} {1}", 0m, SizeSuffixes[0]);
        }

        // The integer part of log1024(value), found exactly rather than through floating point.
        var mag = 0;
        while (mag < 6 && value >> (10 * (mag + 1)) != 0)
        {
            mag++;
        }

        var adjusted = (decimal)value / (1UL << (10 * mag));
        if (Math.Round(adjusted, Math.Min(decimalPlaces, 28)) >= 1000)
        {
            mag++;
            adjusted /= 1024;
        }

        return string.Format(CultureInfo.CurrentCulture, "{0:n" + decimalPlaces + "} {1}", adjusted, SizeSuffixes[mag]);
    }
}
