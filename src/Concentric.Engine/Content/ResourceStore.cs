namespace Concentric.Engine;

/// <summary>
/// Resources by path under the content folder: text files found beside the program, and objects that
/// code registered under a path. A path is relative, uses '/', and may leave out the file extension.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] _extensions = { "", ".json", ".txt" };
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public ResourceStore(string? contentRoot = null)
    {
        ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    public string ContentRoot { get; }

    public void Register(string path, object asset) => _registered[Normalize(path)] = asset;

    /// <summary>Registers an asset made on its first load, for one that is slow to make and not needed at once.</summary>
    public void Register<T>(string path, Lazy<T> asset) where T : class => _registered[Normalize(path)] = asset;

    /// <summary>Puts text in place of (or beside) the files, for tests and generated content.</summary>
    public void SetText(string path, string text) => _texts[Normalize(path)] = text;

    public void Remove(string path)
    {
        var key = Normalize(path);
        _registered.Remove(key);
        _texts.Remove(key);
    }

    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (_registered.TryGetValue(key, out var asset))
        {
            return asset is Lazy<T> made ? made.Value : asset as T;
        }

        if (typeof(T) == typeof(TextAsset))
        {
            var text = LoadText(key);
            return text == null ? null : new TextAsset(Path.GetFileName(key), text) as T;
        }

        if (typeof(T) == typeof(AudioClip))
        {
            return LoadClip(key) as T;
        }

        return null;
    }

    /// <summary>The sound file at the path (its extension may be left out), or none, with a warning when it cannot be read.</summary>
    private AudioClip? LoadClip(string key)
    {
        foreach (var extension in key.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || key.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? [""] : AudioClipFile.Extensions)
        {
            var file = Path.Combine(ContentRoot, key.Replace('/', Path.DirectorySeparatorChar) + extension);
            if (!File.Exists(file))
            {
                continue;
            }

            try
            {
                return AudioClipFile.Load(file);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"Sound '{key}' cannot be read: {exception.Message}");
                return null;
            }
        }

        return null;
    }

    /// <summary>The text at the path, or none when there is no such resource or it cannot be read.</summary>
    public string? LoadText(string path)
    {
        var key = Normalize(path);
        if (_texts.TryGetValue(key, out var text))
        {
            return text;
        }

        var file = FindFile(key);
        if (file == null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{key}' cannot be read: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// The bytes at the path exactly as stored, for text that must be checked before it is trusted;
    /// none when there is no such resource, it cannot be read, or it is larger than <paramref name="maxBytes"/>.
    /// </summary>
    public byte[]? LoadBytes(string path, int maxBytes = int.MaxValue)
    {
        var key = Normalize(path);
        if (_texts.TryGetValue(key, out var text))
        {
            return System.Text.Encoding.UTF8.GetBytes(text);
        }

        var file = FindFile(key);
        if (file == null)
        {
            return null;
        }

        if (!BoundedFile.TryRead(file, maxBytes, out var bytes, out var problem))
        {
            Log.Warning($"Resource '{key}' cannot be read: {problem ?? "it is gone"}");
            return null;
        }

        return bytes;
    }

    public bool Exists(string path) => _registered.ContainsKey(Normalize(path)) || LoadText(path) != null;

    private string? FindFile(string key)
    {
        foreach (var extension in _extensions)
        {
            var file = Path.Combine(ContentRoot, key.Replace('/', Path.DirectorySeparatorChar) + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var normalized = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path) || normalized.Split('/').Any(part => part is ".." or "." or ""))
        {
            throw new ArgumentException($"Resource path '{path}' must be relative and stay inside the content.", nameof(path));
        }

        return normalized;
    }
}
