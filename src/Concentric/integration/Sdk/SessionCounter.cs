using System.Globalization;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>A local SDK's session number, kept in its own small file and replaced atomically.</summary>
public sealed class SessionCounter(string path)
{
    public int Current { get; private set; }

    public int Next()
    {
        if (Current == 0)
        {
            Current = Read();
        }

        Current++;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, Current.ToString(CultureInfo.InvariantCulture));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session number could not be saved to '{path}': {exception.Message}");
        }

        return Current;
    }

    private int Read()
    {
        try
        {
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
                ? value
                : 0;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
