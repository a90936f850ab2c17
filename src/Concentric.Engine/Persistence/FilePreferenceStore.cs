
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
/// <para>
/// The end-of-frame save (<see cref="SaveIfChanged"/>) only copies the values and hands them to the
/// save thread, which writes the newest copy it has; <see cref="Flush"/> writes on the calling thread
/// and returns once the store is on disk. The store itself is used from one thread at a time.
/// </para>
/// <para>
/// What it promises: a clean quit (and a pause) loses nothing, since the host flushes then; a kill loses
/// at most the frame being played and the one write under way, since every changed frame is written at
/// once and the save thread always takes the newest copy; the file is never torn; and when the file is
/// missing or damaged the previous good copy, the backup, is read instead. The kill tests
/// (StoreCrashTests, GameKillTests) hold it to that.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FILE_NAME = "preferences.json";
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";

    private const long FIRST_RETRY_MS = 1000;
    private const long MAX_RETRY_MS = 30_000;

    // The change number of no copy.
    private const long NONE = -1;

    private readonly Func<long> _milliseconds;
    private readonly Dictionary<string, Func<string>> _sources = new(StringComparer.Ordinal);
    private Dictionary<string, PreferenceValue>? _values;
    private long _changes;

    // Held for a whole write: a flush waits for the save thread's write and shuts it out.
    private readonly object _writeGate = new();
    private readonly PreferenceFileWriter _file = new();
    private KeyValuePair<string, PreferenceValue>[] _writing = [];
    private int _writingCount;

    // Guards what the two threads share: the queued copy and what the writes report.
    private readonly object _stateGate = new();
    private KeyValuePair<string, PreferenceValue>[] _queued = [];
    private int _queuedCount;
    private long _queuedChanges = NONE;
    private long _handedChanges = NONE;
    private long _savedChanges;
    private int _failedWrites;
    private string? _lastSaveProblem;
    private long _retryAtMs;
    private long _retryDelayMs = FIRST_RETRY_MS;

    private readonly object _lockGate = new();
    private DataFolderLock? _lock;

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
    public int FailedWrites
    {
        get
        {
            lock (_stateGate)
            {
                return _failedWrites;
            }
        }
    }

    /// <summary>Why the last write failed, for messages; none after a write that succeeded.</summary>
    public string? LastSaveProblem
    {
        get
        {
            lock (_stateGate)
            {
                return _lastSaveProblem;
            }
        }
    }

    /// <summary>True until every change is on disk, also while the save thread is writing it.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            // A pending source may or may not change the stored value; only its text tells.
            if (_sources.Count > 0)
            {
                MakeSourcedValues();
            }

            lock (_stateGate)
            {
                return _changes != _savedChanges;
            }
        }
    }

    /// <summary>Set and cleared by the save thread, under its own lock.</summary>
    internal bool IsOnSaveQueue { get; set; }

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

    /// <summary>Finishes a save handed to the save thread, then lets go of the data folder's lock; a later write takes it again.</summary>
    public void Dispose()
    {
        lock (_writeGate)
        {
            WriteQueued();
            lock (_lockGate)
            {
                _lock?.Dispose();
                _lock = null;
            }
        }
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

    public bool Flush()
    {
        if (!HasUnsavedChanges)
        {
            return true;
        }

        lock (_writeGate)
        {
            long changes;
            lock (_stateGate)
            {
                // This write takes the newest values; a copy still queued is older.
                _queuedChanges = NONE;
                if (_changes == _savedChanges)
                {
                    return true;
                }

                changes = _handedChanges = _changes;
            }

            _writingCount = CopyValues(ref _writing);
            return Write(changes);
        }
    }

    /// <summary>
    /// Hands a copy of the values to the save thread when anything changed since the last copy, unless a
    /// failed write is waiting for its retry time. Allocates nothing once the copy's array has grown.
    /// </summary>
    public void SaveIfChanged()
    {
        if (_sources.Count > 0)
        {
            MakeSourcedValues();
        }

        lock (_stateGate)
        {
            if (_changes == _savedChanges || _changes == _handedChanges || _milliseconds() < _retryAtMs)
            {
                return;
            }

            _queuedCount = CopyValues(ref _queued);
            _queuedChanges = _handedChanges = _changes;
        }

        PreferenceSaveThread.Enqueue(this);
    }

    /// <summary>
    /// Returns once the copy handed to the save thread is on disk, or its write has failed: the copy is
    /// written on this thread if the save thread has not taken it yet. For the end of a run and for tests
    /// that read the file after a frame.
    /// </summary>
    public void WaitForSave() => WriteQueued();

    /// <summary>Writes the queued copy, if any; the save thread's work.</summary>
    internal void WriteQueued()
    {
        lock (_writeGate)
        {
            long changes;
            lock (_stateGate)
            {
                if (_queuedChanges == NONE)
                {
                    return;
                }

                (_queued, _writing) = (_writing, _queued);
                _writingCount = _queuedCount;
                changes = _queuedChanges;
                _queuedChanges = NONE;
            }

            Write(changes);
        }
    }

    /// <summary>Copies the values into a kept array, grown when the store has grown.</summary>
    private int CopyValues(ref KeyValuePair<string, PreferenceValue>[] copy)
    {
        var values = Values;
        if (copy.Length < values.Count)
        {
            copy = new KeyValuePair<string, PreferenceValue>[Math.Max(values.Count, copy.Length * 2)];
        }

        var count = 0;
        foreach (var entry in values)
        {
            copy[count++] = entry;
        }

        return count;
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

    /// <summary>Writes the copy in <see cref="_writing"/>, made at change <paramref name="changes"/>; under the write gate.</summary>
    private bool Write(long changes)
    {
        string? problem;
        try
        {
            problem = TryWrite();
        }
        catch (Exception exception)
        {
            // On the save thread nothing else would hear of it, and the process would end.
            problem = exception.GetType().Name + ": " + exception.Message;
        }
        finally
        {
            // The copy holds no values longer than its write.
            Array.Clear(_writing, 0, _writingCount);
        }

        int failures;
        lock (_stateGate)
        {
            if (problem != null)
            {
                failures = ++_failedWrites;
                _lastSaveProblem = problem;
                _retryAtMs = _milliseconds() + _retryDelayMs;
                _retryDelayMs = Math.Min(_retryDelayMs * 2, MAX_RETRY_MS);

                // The newest values are copied again once the retry time has come.
                _queuedChanges = NONE;
                _handedChanges = NONE;
            }
            else
            {
                failures = _failedWrites;
                _failedWrites = 0;
                _lastSaveProblem = null;
                _retryAtMs = 0;
                _retryDelayMs = FIRST_RETRY_MS;
                _savedChanges = changes;
            }
        }

        if (problem != null)
        {
            if (failures == 1)
            {
                Log.Warning($"The preferences could not be saved to '{FilePath}': {problem} The game goes on with them in memory; the save is retried.");
            }

            return false;
        }

        if (failures > 0)
        {
            Log.Info($"The preferences were saved to '{FilePath}' after {failures} failed attempts.");
        }

        return true;
    }

    /// <summary>None when the store is on the disk, else why not.</summary>
    private string? TryWrite()
    {
        if (!TryLock(out var lockProblem))
        {
            return char.ToUpperInvariant(lockProblem[0]) + lockProblem[1..] + ".";
        }

        _file.Write(_writing.AsSpan(0, _writingCount));
        if (_file.Length > PreferenceFile.MAX_FILE_BYTES)
        {
            // Written, it would be refused as damaged on the next start.
            return $"The store would take {_file.Length} bytes, more than the {PreferenceFile.MAX_FILE_BYTES} it can read back.";
        }

        try
        {
            WriteAtomically();
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            return exception.Message;
        }
        catch
        {
            // A file too large for the file system is refused with another kind of error; no half file stays behind.
            TryDelete(TempPath);
            throw;
        }
    }

    private void WriteAtomically()
    {
        DataFile.CreatePrivateFolder(Folder);
        MoveAsideIfFolder(TempPath);
        MoveAsideIfFolder(FilePath);
        MoveAsideIfFolder(BackupPath);

        if (DataFile.KindOf(TempPath) is FileKind.Regular or FileKind.Link)
        {
            // Written anew, never through a link left in its place.
            File.Delete(TempPath);
        }

        using (var stream = DataFile.Open(Folder, TempPath, FileMode.CreateNew, FileAccess.Write))
        {
            var handle = stream.SafeFileHandle;
            RandomAccess.Write(handle, _file.Head, 0);
            RandomAccess.Write(handle, _file.Body, _file.Head.Length);
            RandomAccess.Write(handle, PreferenceFileWriter.Tail, _file.Head.Length + _file.Body.Length);
            RandomAccess.FlushToDisk(handle);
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
    private Dictionary<string, PreferenceValue>? TryLoad(string path, out string? problem)
    {
        if (!DataFile.TryRead(Folder, path, PreferenceFile.MAX_FILE_BYTES, out var bytes, out problem))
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
        lock (_lockGate)
        {
            problem = "";
            _lock ??= DataFolderLock.TryAcquire(Folder, DataFolderLock.DEFAULT_WAIT, out problem);
            return _lock != null;
        }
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
