using System.Globalization;
using System.Text;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>A local SDK's session number, kept in its own small file and replaced atomically.</summary>
/// <param name="dataFolder">The folder whose files the counter may reach through links; the counter's own folder when none is given.</param>
public sealed class SessionCounter(string path, string? dataFolder = null)
{
    private readonly string _dataFolder = dataFolder ?? Path.GetDirectoryName(Path.GetFullPath(path))!;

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
            DataFile.WriteAtomically(_dataFolder, path, Encoding.ASCII.GetBytes(Current.ToString(CultureInfo.InvariantCulture)));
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
        if (!DataFile.TryRead(_dataFolder, path, MAX_BYTES, out var bytes, out var problem))
        {
            if (problem != null)
            {
                Log.Warning($"Session number '{path}' cannot be read: {problem}");
            }

            return 0;
        }

        if (int.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0)
        {
            return value;
        }

        var copy = DamagedText.KeepAside(_dataFolder, Path.GetFileName(path), bytes);
        Log.Warning($"Session number '{path}' is not a number from 1 to {int.MaxValue}; the count starts anew.{(copy == null ? "" : $" A copy is at '{copy}'.")}");
        return 0;
    }
}
