
namespace Concentric.Engine;

/// <summary>
/// The preference store kept in one file in the data folder. Values live in memory; a save writes the
/// whole store atomically: a temporary file in the same folder, flushed to the disk, then the current
/// file renamed to the backup and the temporary renamed in its place, then the folder flushed. A kill
/// at any moment leaves a complete current file or, between the two renames, a complete backup of the
/// state before the write. A file that cannot be read is moved aside to damaged/ and the backup (or
/// nothing) is used instead. A failed write is logged, kept pending and retried later. From the first
/// read to <see cref="Dispose"/> the store holds the data folder's lock, so that no other process
/// writes the folder between this one's read and its writes.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FILE_NAME = "preferences.json";
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";

    private const long FIRST_RETRY_MS = 1000;
    private const long MAX_RETRY_MS = 30_000;

    private readonly Func<long> _milliseconds;
    private readonly Dictionary<string, Func<string>> _sources = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceValue>? _values;
    private long _changes;
    private long _savedChanges;
    private int _failedWrites;
    private string? _lastSaveProblem;
    private DataFolderLock? _lock;
    private long _retryAtMs;
    private long _retryDelayMs = FIRST_RETRY_MS;

    /// <param name="milliseconds">A monotonic clock for the retry delay; the system's when none is given.</param>
    public FilePreferenceStore(string folder, Func<long>? milliseconds = null)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FILE_NAME);
        _milliseconds = milliseconds ?? (() => Environment.TickCount64);
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath => FilePath + BACKUP_SUFFIX;

    public string TempPath => FilePath + TEMP_SUFFIX;

    public string Location => FilePath;

    /// <summary>Failed writes since the last one that succeeded.</summary>
    public int FailedWrites => _failedWrites;

    /// <summary>Why the last write failed, for messages; none after a write that succeeded.</summary>
    public string? LastSaveProblem => _lastSaveProblem;

    public bool HasUnsavedChanges
    {
        get
        {
            // A pending source may or may not change the stored value; only its text tells.
            if (_sources.Count > 0)
            {
                MakeSourcedValues();
            }

            return _changes != _savedChanges;
        }
    }

    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Entries =>
        Values.OrderBy(entry => entry.Key, StringComparer.Ordinal).ToList();

    private Dictionary<string, PreferenceValue> Values
    {
        get
        {
            MakeSourcedValues();
            return _values!;
        }
    }

    /// <summary>
    /// Takes the data folder's lock and reads the store; false, with a problem for the player, when another
    /// process holds the folder. Reading the store without it first throws in that case.
    /// </summary>
    public bool TryOpen(out string problem)
    {
        if (!TryLock(out problem))
        {
            return false;
        }

        _ = Values;
        return true;
    }

    /// <summary>Lets go of the data folder's lock; a later write takes it again.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    public bool HasKey(string key) => _sources.ContainsKey(key) || Values.ContainsKey(key);

    public bool TryGetValue(string key, out PreferenceValue value) => Values.TryGetValue(key, out value);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String ? value.StringValue! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value));

    public void SetStringSource(string key, Func<string> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var problem = PreferenceFile.KeyProblem(key);
        if (problem != null)
        {
            throw new ArgumentException($"Cannot store '{key}': {problem}.", nameof(key));
        }

        _sources[key] = source;
    }

    public void DeleteKey(string key)
    {
        _sources.Remove(key);
        if (Values.Remove(key))
        {
            _changes++;
        }
    }

    public void DeleteAll()
    {
        _sources.Clear();
        if (Values.Count > 0)
        {
            Values.Clear();
            _changes++;
        }
    }

    public bool Flush() => !HasUnsavedChanges || Write();

    public void SaveIfChanged()
    {
        if (HasUnsavedChanges && _milliseconds() >= _retryAtMs)
        {
            Write();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        // A later plain value replaces a pending source.
        _sources.Remove(key);
        Put(Values, key, value);
    }

    /// <summary>Turns the pending sources into values; each source is asked once.</summary>
    private void MakeSourcedValues()
    {
        var values = _values ??= Load();
        if (_sources.Count == 0)
        {
            return;
        }

        try
        {
            foreach (var (key, source) in _sources)
            {
                Put(values, key, PreferenceValue.Of(source()));
            }
        }
        finally
        {
            _sources.Clear();
        }
    }

    private void Put(Dictionary<string, PreferenceValue> values, string key, PreferenceValue value)
    {
        var problem = PreferenceFile.KeyProblem(key) ?? PreferenceFile.ValueProblem(value);
        if (problem != null)
        {
            throw new ArgumentException($"Cannot store '{key}': {problem}.", nameof(value));
        }

        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        if (!values.ContainsKey(key) && values.Count >= PreferenceFile.MAX_ENTRIES)
        {
            throw new InvalidOperationException($"Cannot store '{key}': the store holds {PreferenceFile.MAX_ENTRIES} keys already.");
        }

        values[key] = value;
        _changes++;
    }

    private bool Write()
    {
        var writing = _changes;
        var problem = TryWrite();
        if (problem != null)
        {
            _failedWrites++;
            _lastSaveProblem = problem;
            _retryAtMs = _milliseconds() + _retryDelayMs;
            if (_failedWrites == 1)
            {
                Log.Warning($"The preferences could not be saved to '{FilePath}': {problem} The game goes on with them in memory; the save is retried.");
            }

            _retryDelayMs = Math.Min(_retryDelayMs * 2, MAX_RETRY_MS);
            return false;
        }

        if (_failedWrites > 0)
        {
            Log.Info($"The preferences were saved to '{FilePath}' after {_failedWrites} failed attempts.");
        }

        _failedWrites = 0;
        _lastSaveProblem = null;
        _retryAtMs = 0;
        _retryDelayMs = FIRST_RETRY_MS;
        _savedChanges = writing;
        return true;
    }

    /// <summary>None when the store is on the disk, else why not.</summary>
    private string? TryWrite()
    {
        if (!TryLock(out var lockProblem))
        {
            return char.ToUpperInvariant(lockProblem[0]) + lockProblem[1..] + ".";
        }

        var bytes = PreferenceFile.Serialize(Values);
        if (bytes.Length > PreferenceFile.MAX_FILE_BYTES)
        {
            // Written, it would be refused as damaged on the next start.
            return $"The store would take {bytes.Length} bytes, more than the {PreferenceFile.MAX_FILE_BYTES} it can read back.";
        }

        try
        {
            WriteAtomically(bytes);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            return exception.Message;
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(Folder);
        foreach (var path in new[] { TempPath, FilePath, BackupPath })
        {
            MoveAsideIfFolder(path);
        }

        using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(FilePath))
        {
            File.Move(FilePath, BackupPath, overwrite: true);
        }

        File.Move(TempPath, FilePath, overwrite: true);
        DirectorySync.Flush(Folder);
    }

    private Dictionary<string, PreferenceValue> Load()
    {
        if (!TryLock(out var lockProblem))
        {
            throw new InvalidOperationException($"The preferences cannot be read: {lockProblem}.");
        }

        // A temporary file is a write that never completed, so it was never acknowledged.
        MoveAsideIfFolder(TempPath);
        TryDelete(TempPath);

        var main = TryLoad(FilePath, out var mainProblem);
        if (main != null)
        {
            return main;
        }

        var mainExisted = mainProblem != null;
        if (mainExisted)
        {
            var copy = DamagedText.MoveAside(Folder, FilePath);
            Log.Warning($"The preference file '{FilePath}' cannot be read: {mainProblem}. "
                + (copy != null ? $"It was moved to '{copy}'." : "It could not be moved aside."));
        }

        var backup = TryLoad(BackupPath, out var backupProblem);
        if (backup != null)
        {
            Log.Warning(mainExisted
                ? $"Using the previous copy '{BackupPath}' instead."
                : $"The preference file '{FilePath}' is missing; using the previous copy '{BackupPath}'.");
            return backup;
        }

        if (backupProblem != null)
        {
            Log.Warning($"The previous copy '{BackupPath}' cannot be read either: {backupProblem}.");
        }

        if (mainExisted || backupProblem != null)
        {
            Log.Warning("The preferences start from their defaults.");
        }

        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>The values of a file; none with a null problem when the file does not exist.</summary>
    private static Dictionary<string, PreferenceValue>? TryLoad(string path, out string? problem)
    {
        if (!BoundedFile.TryRead(path, PreferenceFile.MAX_FILE_BYTES, out var bytes, out problem))
        {
            // Unlike a missing file, an unreadable one must not be taken for an empty store without a word.
            return null;
        }

        if (!PreferenceFile.TryParse(bytes, out var values, out var parseProblem))
        {
            problem = parseProblem;
            return null;
        }

        return values;
    }

    private bool TryLock(out string problem)
    {
        problem = "";
        _lock ??= DataFolderLock.TryAcquire(Folder, DataFolderLock.DEFAULT_WAIT, out problem);
        return _lock != null;
    }

    /// <summary>A folder where a file of the store belongs would block every save; it is kept in damaged/.</summary>
    private void MoveAsideIfFolder(string path)
    {
        if (Directory.Exists(path))
        {
            var copy = DamagedText.MoveAside(Folder, path);
            Log.Warning($"A folder stood where the store keeps '{path}'"
                + (copy != null ? $"; it was moved to '{copy}'." : " and could not be moved aside."));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is overwritten by the next save anyway.
        }
    }
}
