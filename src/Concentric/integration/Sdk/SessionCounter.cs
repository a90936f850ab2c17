using System.Globalization;
using System.Text;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>A local SDK's session number, kept in its own small file and replaced atomically.</summary>
public sealed class SessionCounter(string path)
{
    private const int MAX_BYTES = 64;

    public int Current { get; private set; }

    public int Next()
    {
        if (Current == 0)
        {
            Current = Read();
        }

        // A counter at its largest stays there rather than turning negative.
        if (Current < int.MaxValue)
        {
            Current++;
        }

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
        // A short number; anything else (a pipe, a device, a huge file) starts the count anew.
        if (!BoundedFile.TryRead(path, MAX_BYTES, out var bytes, out var problem))
        {
            if (problem != null)
            {
                Log.Warning($"Session number '{path}' cannot be read: {problem}");
            }

            return 0;
        }

        return int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : 0;
    }
}
