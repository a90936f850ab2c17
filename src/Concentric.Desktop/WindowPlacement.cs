using System.Text.Json;

namespace Concentric.Desktop;

/// <summary>
/// Where the window was and how big, in device-independent pixels, kept in the data folder between runs.
/// A file without a version was written by an older build, which kept the same numbers: it is read as it stands.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FILE_NAME = "window.json";
    public const int VERSION = 2;

    /// <summary>Far more than a placement takes; anything longer is not one.</summary>
    public const int MAX_BYTES = 4096;

    public static WindowPlacement? Load(string dataFolder)
    {
        var placement = Load(dataFolder, out var warning);
        if (warning != null)
        {
            Engine.Log.Warning(warning);
        }

        return placement;
    }

    /// <summary>The placement, and what is wrong with the file for the log, for a caller whose log is not ready yet.</summary>
    public static WindowPlacement? Load(string dataFolder, out string? warning)
    {
        warning = null;
        var path = Path.Combine(dataFolder, FILE_NAME);
        if (!Engine.DataFile.TryRead(dataFolder, path, MAX_BYTES, out var bytes, out var problem))
        {
            if (problem != null)
            {
                warning = $"Window placement '{path}' cannot be read: {problem}";
            }

            return null;
        }

        var text = System.Text.Encoding.UTF8.GetString(bytes);

        var placement = Parse(text);
        if (placement == null)
        {
            var copy = Engine.DamagedText.KeepAside(dataFolder, FILE_NAME, text);
            warning = $"Window placement '{path}' is damaged; the window opens at its default size{(copy == null ? "" : $" (a copy is in '{copy}')")}";
        }

        return placement;
    }

    /// <summary>The placement in the text, or none when the text is not a sane one.</summary>
    public static WindowPlacement? Parse(string text)
    {
        try
        {
            using var document = Engine.OutsideText.ParseJson(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryInt(root, "x", -100000, 100000, out var x) || !TryInt(root, "y", -100000, 100000, out var y)
                || !TryInt(root, "width", CommandLine.MIN_WINDOW_SIDE, CommandLine.MAX_WINDOW_SIDE, out var width)
                || !TryInt(root, "height", CommandLine.MIN_WINDOW_SIDE, CommandLine.MAX_WINDOW_SIDE, out var height))
            {
                return null;
            }

            // A later build's file may mean something else by its numbers.
            if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var number) || number < 1 || number > VERSION))
            {
                return null;
            }

            var fullscreen = root.TryGetProperty("fullscreen", out var flag) && flag.ValueKind == JsonValueKind.True;
            return new WindowPlacement(x, y, width, height, fullscreen);
        }
        catch (Exception exception) when (Engine.OutsideText.IsDamage(exception))
        {
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            Engine.DataFile.WriteAtomically(dataFolder, path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Window placement '{path}' cannot be saved: {exception.Message}");
        }
    }

    public string ToJson() => JsonSerializer.Serialize(new { version = VERSION, x = X, y = Y, width = Width, height = Height, fullscreen = Fullscreen });

    private static bool TryInt(JsonElement root, string name, int min, int max, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number
            && element.TryGetInt32(out value) && value >= min && value <= max;
    }
}
