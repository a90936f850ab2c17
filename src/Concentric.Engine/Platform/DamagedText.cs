using System.Globalization;

namespace Concentric.Engine;

/// <summary>
/// Keeps a copy of stored or authored text that could not be read, beside the store, so that nothing
/// is lost when the game carries on with defaults.
/// </summary>
public static class DamagedText
{
    public const string FOLDER_NAME = "damaged";

    /// <summary>Writes the text to the data folder's damaged/ folder and returns the copy's path, or none.</summary>
    public static string? KeepAside(string dataFolder, string source, string text) =>
        KeepAside(dataFolder, source, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes the bytes exactly as they were read, for text that is not even valid UTF-8; returns the copy's path, or none.</summary>
    public static string? KeepAside(string dataFolder, string source, byte[] bytes)
    {
        try
        {
            var path = NewPath(dataFolder, source, ".txt");
            using (var stream = DataFile.Open(dataFolder, path, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(bytes);
            }

            return path;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"A copy of the damaged '{source}' could not be kept: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// Moves a file (or whatever stands in its place: a folder, a pipe) into damaged/ as it is, so that
    /// nothing can overwrite it; returns its new path, or none.
    /// </summary>
    public static string? MoveAside(string dataFolder, string file)
    {
        try
        {
            var path = NewPath(dataFolder, Path.GetFileName(file), "");
            if (NativeFile.IsSupported)
            {
                // The thing itself moves: a link, not what it leads to; a pipe, without being opened.
                NativeFile.Rename(file, path);
            }
            else if (Directory.Exists(file))
            {
                Directory.Move(file, path);
            }
            else
            {
                File.Move(file, path);
            }

            return path;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{file}' could not be moved aside: {exception.Message}");
            return null;
        }
    }

    /// <summary>A path in damaged/ that is not taken yet, named after the source and the time.</summary>
    private static string NewPath(string dataFolder, string source, string extension)
    {
        var folder = Path.Combine(dataFolder, FOLDER_NAME);
        switch (DataFile.KindOf(folder))
        {
            case FileKind.Missing:
                DataFile.CreatePrivateFolder(folder);
                break;
            case FileKind.Link when DataFile.KindOf(DataFile.Resolve(folder)) == FileKind.Folder
                && DataFile.IsWithin(DataFile.Resolve(dataFolder), DataFile.Resolve(folder)):
            case FileKind.Folder:
                break;
            default:
                // Copies are never written through a link to a place outside the data folder.
                throw new IOException($"'{folder}' is not a folder of the data folder");
        }

        var safe = string.Concat(source.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_'));
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"{safe}-{stamp}{extension}");
        for (var n = 1; DataFile.KindOf(path) != FileKind.Missing; n++)
        {
            path = Path.Combine(folder, $"{safe}-{stamp}-{n}{extension}");
        }

        return path;
    }
}
