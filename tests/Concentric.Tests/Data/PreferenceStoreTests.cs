using System.Text;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;

namespace Concentric.Tests.Data;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_reopen_with_their_types_and_exact_floats()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("level", -7);
        store.SetFloat("ratio", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("name", "Ёжик \"тест\"\n\t<ok>");
        store.SetString("empty", "");
        Assert.True(store.Flush());

        var reopened = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(-7, reopened.GetInt("level"));
        Assert.Equal(0.1f, reopened.GetFloat("ratio"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal("Ёжик \"тест\"\n\t<ok>", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal(new[] { "empty", "level", "name", "ratio", "tiny" }, reopened.Entries.Select(e => e.Key));
        var text = File.ReadAllText(store.FilePath);
        Assert.True(text.IndexOf("\"key\":\"empty\"", StringComparison.Ordinal) < text.IndexOf("\"key\":\"tiny\"", StringComparison.Ordinal), "entries are written in key order");
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Message.Contains("failed attempts"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_accessors_give_their_default()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("k", 5);
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("d", store.GetString("k", "d"));
        store.SetString("k", "text");
        Assert.Equal(3, store.GetInt("k", 3));
        Assert.Equal("text", store.GetString("k"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_disk_and_unchanged_sets_do_not_count_as_changes()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        store.SetInt("a", 1);
        Assert.False(store.HasUnsavedChanges);

        store.DeleteKey("a");
        store.Flush();
        Assert.Equal(new[] { "b" }, new FilePreferenceStore(host.DataFolder).Entries.Select(e => e.Key));

        // A deletion and a new value since the last save are two changes, not none.
        store.DeleteKey("b");
        store.SetInt("c", 3);
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal(new[] { "c" }, new FilePreferenceStore(host.DataFolder).Entries.Select(e => e.Key));

        store.DeleteAll();
        store.Flush();
        Assert.Empty(new FilePreferenceStore(host.DataFolder).Entries);
        store.DeleteAll();
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Holders_in_one_process_share_the_folder_lock_until_the_last_lets_go()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "locked");
        var lockFile = Path.Combine(folder, DataFolderLock.FILE_NAME);

        // Another open of the lock file stands for another process.
        FileStream Elsewhere() => new(lockFile, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        var first = DataFolderLock.TryAcquire(folder, TimeSpan.Zero, out _)!;
        var second = DataFolderLock.TryAcquire(folder, TimeSpan.Zero, out _)!;
        first.Dispose();
        first.Dispose();
        Assert.Throws<IOException>(Elsewhere);
        second.Dispose();
        using (Elsewhere())
        {
            var started = Environment.TickCount64;
            Assert.Null(DataFolderLock.TryAcquire(folder, TimeSpan.FromMilliseconds(300), out var problem));
            Assert.InRange(Environment.TickCount64 - started, 250, 10_000);
            Assert.Equal($"the data folder '{folder}' is in use by another Concentric process (the running game or a store command)", problem);
        }

        using (var again = DataFolderLock.TryAcquire(folder, TimeSpan.Zero, out _))
        {
            Assert.NotNull(again);
        }

        // A store holds the lock from its first read, through its writes, until it is disposed.
        var store = new FilePreferenceStore(folder);
        store.SetInt("k", 1);
        Assert.True(store.Flush());
        store.SetInt("k", 2);
        Assert.True(store.Flush());
        Assert.Throws<IOException>(Elsewhere);
        store.Dispose();
        using (Elsewhere())
        {
        }
    }

    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(4, 4, true)]
    [InlineData(5, 4, false)]
    [InlineData(70_000, 70_000, true)]
    [InlineData(70_001, 70_000, false)]
    public void A_bounded_read_takes_a_file_up_to_its_limit_and_no_byte_more(int size, int limit, bool read)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "file");
        var content = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        Assert.Equal(read, BoundedFile.TryRead(path, limit, out var bytes, out var problem));
        Assert.Equal(read ? content : Array.Empty<byte>(), bytes);
        Assert.Equal(read ? null : $"it is larger than {limit} bytes", problem);
        Assert.False(BoundedFile.TryRead(Path.Combine(host.DataFolder, "none"), limit, out _, out var missing));
        Assert.Null(missing);
    }

    [Fact]
    public void The_store_holds_at_most_its_limit_of_keys_and_reads_a_full_store_back()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        for (var i = 0; i < PreferenceFile.MAX_ENTRIES; i++)
        {
            store.SetInt("k" + i, i);
        }

        var error = Assert.Throws<InvalidOperationException>(() => store.SetInt("one more", 1));
        Assert.Contains($"the store holds {PreferenceFile.MAX_ENTRIES} keys already", error.Message);
        store.SetInt("k0", -1);
        Assert.True(store.Flush());
        var reopened = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(PreferenceFile.MAX_ENTRIES, reopened.Entries.Count);
        Assert.Equal(-1, reopened.GetInt("k0"));
    }

    public static TheoryData<string, string, PreferenceValue, string> Refused => new()
    {
        { "an empty key", "", PreferenceValue.Of("x"), "a key must not be empty" },
        { "a tab in a key", "tab\tkey", PreferenceValue.Of("x"), "a key must not contain control characters" },
        { "a line break in a key", "line\nkey", PreferenceValue.Of("x"), "a key must not contain control characters" },
        { "a key that is too long", new string('k', PreferenceFile.MAX_KEY_LENGTH + 1), PreferenceValue.Of("x"), "a key must be at most 256 characters long" },
        { "a float that is not a number", "f", PreferenceValue.Of(float.NaN), "a float must be finite" },
        { "an infinite float", "f", PreferenceValue.Of(float.PositiveInfinity), "a float must be finite" },
        { "a string that is too long", "s", PreferenceValue.Of(new string('s', PreferenceFile.MAX_STRING_LENGTH + 1)), "a string must be at most 1000000 characters long" },
        { "a null string", "s", PreferenceValue.Of((string)null!), "a string must not be null" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Keys_and_values_that_could_not_be_listed_or_read_back_are_refused(string what, string key, PreferenceValue value, string problem)
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        var longest = new string('k', PreferenceFile.MAX_KEY_LENGTH);
        store.SetString(longest, new string('s', PreferenceFile.MAX_STRING_LENGTH));
        Action set = value.Kind switch
        {
            PreferenceKind.Float => () => store.SetFloat(key, value.FloatValue),
            _ => () => store.SetString(key, value.StringValue!),
        };
        var error = Assert.Throws<ArgumentException>(set);
        Assert.StartsWith($"Cannot store '{key}': {problem}.", error.Message);
        Assert.True(new[] { longest }.SequenceEqual(store.Entries.Select(e => e.Key)), what);
    }

    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        { "empty file", Utf8(""), "it is not valid JSON (" },
        { "truncated", Utf8("{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":[{\"key\":\"a\""), "it is not valid JSON (" },
        { "not json", Utf8("level=3\nscore=10\n"), "it is not valid JSON (" },
        { "json array", Utf8("[1,2,3]"), "it is not a JSON object" },
        { "another program's json", Utf8("{\"level\":3}"), "it is not a preference file (no \"format\": \"concentric-preferences\")" },
        { "newer version", Utf8("{\"format\":\"concentric-preferences\",\"version\":2,\"checksum\":\"sha256:00\",\"entries\":[]}"), "it was written by a newer version of the game (format 2; this one reads 1)" },
        { "version as text", Utf8("{\"format\":\"concentric-preferences\",\"version\":\"1\",\"checksum\":\"sha256:00\",\"entries\":[]}"), "its version is missing or not a positive whole number" },
        { "binary noise", Utf8("\u0000\u0001\u00ff\u0002garbage"), "it is not valid JSON (" },
        { "a byte that is not UTF-8, checksum correct", WithChecksum([.. Utf8("[{\"key\":\"a\",\"type\":\"string\",\"value\":\"x"), 0xFF, .. Utf8("y\"}]")]), "it holds text that is not valid Unicode (" },
        { "an escaped lone surrogate in a key, checksum correct", WithChecksum("[{\"key\":\"\\ud800\",\"type\":\"int\",\"value\":1}]"), "it holds text that is not valid Unicode (" },
        { "format of another kind", Utf8("{\"format\":7,\"version\":1,\"checksum\":\"sha256:00\",\"entries\":[]}"), "it is not a preference file (no \"format\": \"concentric-preferences\")" },
        { "version 0", Utf8("{\"format\":\"concentric-preferences\",\"version\":0,\"checksum\":\"sha256:00\",\"entries\":[]}"), "its version is missing or not a positive whole number" },
        { "no entries", Utf8("{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":\"sha256:00\"}"), "it has no entries array" },
        { "entries not an array", Utf8("{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":\"sha256:00\",\"entries\":5}"), "it has no entries array" },
        { "checksum not text", Utf8("{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":5,\"entries\":[]}"), "its checksum does not match its entries (damaged, or edited by hand)" },
        { "nested too deep", WithChecksum("[[[[[[[[[[]]]]]]]]]]"), "it is not valid JSON (" },
        { "an escaped lone surrogate in a string, checksum correct", WithChecksum("[{\"key\":\"a\",\"type\":\"string\",\"value\":\"x\\udc00\"}]"), "it holds text that is not valid Unicode (" },
        { "more entries than the store holds, checksum correct", WithChecksum("[" + string.Join(",", Enumerable.Range(0, PreferenceFile.MAX_ENTRIES + 1).Select(i => $"{{\"key\":\"k{i:D5}\",\"type\":\"int\",\"value\":{i}}}")) + "]"), $"it holds more than {PreferenceFile.MAX_ENTRIES} entries" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_store_starts_empty(string what, byte[] content, string problem)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, FilePreferenceStore.FILE_NAME);
        File.WriteAllBytes(path, content);

        var store = new FilePreferenceStore(host.DataFolder);
        Assert.Empty(store.Entries);

        var copies = Directory.GetFiles(Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME));
        Assert.Single(copies);
        Assert.Equal(content, File.ReadAllBytes(copies[0]));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Warning
            && e.Message.StartsWith($"The preference file '{path}' cannot be read: {problem}", StringComparison.Ordinal)
            && e.Message.EndsWith($"It was moved to '{copies[0]}'.", StringComparison.Ordinal)
            && (!problem.EndsWith('(') || e.Message.Contains("). It was moved", StringComparison.Ordinal)));
        Assert.Equal("The preferences start from their defaults.", host.LogCapture.Entries[^1].Message);
        Assert.False(File.Exists(path), what);

        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new FilePreferenceStore(host.DataFolder).GetInt("fresh"));
    }

    /// <summary>What can stand where the store keeps a file: the main file, its temporary file or its previous copy.</summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "folder", "" },
        { "folder", FilePreferenceStore.TEMP_SUFFIX },
        { "folder", FilePreferenceStore.BACKUP_SUFFIX },
        { "pipe", "" },
        { "pipe", FilePreferenceStore.TEMP_SUFFIX },
        { "endless device", "" },
        { "huge file", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(SpecialFiles))]
    public void Something_else_in_the_place_of_a_store_file_neither_hangs_nor_blocks_later_saves(string kind, string suffix)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, FilePreferenceStore.FILE_NAME + suffix);
        SpecialFile.Make(kind, path);

        var store = new FilePreferenceStore(host.DataFolder);
        Assert.Empty(SpecialFile.WithinSeconds(() => store.Entries, $"reading the store with a {kind} at '{path}'"));
        if (suffix != FilePreferenceStore.TEMP_SUFFIX || kind == "folder")
        {
            Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
        }

        if (kind == "folder" && suffix == FilePreferenceStore.TEMP_SUFFIX)
        {
            Assert.Contains(host.LogCapture.Entries, e => e.Message.StartsWith($"A folder stood where the store keeps '{path}'; it was moved to '"
                + Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME), StringComparison.Ordinal));
        }

        for (var save = 1; save <= 2; save++)
        {
            store.SetInt("fresh", save);
            Assert.True(store.Flush(), $"save {save}: {store.LastSaveProblem}");
        }

        Assert.Equal(2, new FilePreferenceStore(host.DataFolder).GetInt("fresh"));
        var damaged = Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME);
        Assert.Equal(kind == "folder", Directory.Exists(damaged) && Directory.GetDirectories(damaged).Length > 0);
    }

    public static TheoryData<string, string> SmallFileReaders()
    {
        var cases = new TheoryData<string, string>();
        foreach (var reader in new[] { "window placement", "script", "session counter" })
        {
            foreach (var kind in SpecialFile.Kinds)
            {
                cases.Add(reader, kind);
            }
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(SmallFileReaders))]
    public void Something_else_in_the_place_of_a_small_file_is_refused_without_hanging(string reader, string kind)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, reader switch
        {
            "window placement" => WindowPlacement.FILE_NAME,
            "script" => "demo.txt",
            _ => "sessions",
        });
        SpecialFile.Make(kind, path);

        var what = $"the {reader} reader with a {kind} at '{path}'";
        switch (reader)
        {
            case "window placement":
                Assert.Null(SpecialFile.WithinSeconds(() => WindowPlacement.Load(host.DataFolder), what));
                Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path));
                break;
            case "script":
                var (script, error) = SpecialFile.WithinSeconds(() => Script.Load(path), what);
                Assert.Null(script);
                Assert.StartsWith($"script '{path}' cannot be read: it ", error);
                break;
            default:
                Assert.Equal(1, SpecialFile.WithinSeconds(() => new SessionCounter(path).Next(), what));
                break;
        }
    }

    [Theory]
    [InlineData("2147483646", 2147483647)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("99999999999", 1)]
    [InlineData("-5", 1)]
    [InlineData(" 41\n", 42)]
    public void A_session_counter_read_from_its_file_never_wraps_around(string stored, int next)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "sessions");
        File.WriteAllText(path, stored);
        var counter = new SessionCounter(path);
        Assert.Equal(next, counter.Next());
        Assert.Equal(next, new SessionCounter(path).Next() - (next < int.MaxValue ? 1 : 0));
    }

    [Fact]
    public void A_store_too_large_to_read_back_is_not_written_and_keeps_every_value_in_memory()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("kept", 7);
        Assert.True(store.Flush());

        // Non-ASCII text is written escaped, six bytes a character: three such strings pass the file's limit.
        var big = new string('\u00e9', PreferenceFile.MAX_STRING_LENGTH);
        foreach (var key in new[] { "big1", "big2", "big3" })
        {
            store.SetString(key, big);
        }

        Assert.False(store.Flush());
        Assert.Contains(PreferenceFile.MAX_FILE_BYTES.ToString(System.Globalization.CultureInfo.InvariantCulture), store.LastSaveProblem);
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.FilePath) && e.Message.Contains("read back"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(big, store.GetString("big3"));
        Assert.Equal(new[] { "kept" }, new FilePreferenceStore(host.DataFolder).Entries.Select(e => e.Key));

        store.DeleteKey("big3");
        Assert.True(store.Flush());
        Assert.Null(store.LastSaveProblem);
        var reopened = new FilePreferenceStore(host.DataFolder);
        Assert.Equal((7, big), (reopened.GetInt("kept"), reopened.GetString("big2")));
    }

    [Fact]
    public void A_hand_edit_that_breaks_the_checksum_falls_back_to_the_previous_copy()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("score", 10);
        store.Flush();
        store.SetInt("score", 20);
        store.Flush();

        var path = store.FilePath;
        File.WriteAllText(path, File.ReadAllText(path).Replace("20", "99999"));

        var reopened = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(10, reopened.GetInt("score"));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("checksum"));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message == $"Using the previous copy '{store.BackupPath}' instead.");
    }

    [Theory]
    [InlineData("[{\"key\":\"a\",\"type\":\"int\",\"value\":\"5\"}]", "entry 0 ('a') has a value that is not a int")]
    [InlineData("[{\"key\":\"a\",\"type\":\"int\",\"value\":5000000000}]", "entry 0 ('a') has a value that is not a int")]
    [InlineData("[{\"key\":\"a\",\"type\":\"int\",\"value\":1.5}]", "entry 0 ('a') has a value that is not a int")]
    [InlineData("[{\"key\":\"a\",\"type\":\"float\",\"value\":\"x\"}]", "entry 0 ('a') has a value that is not a float")]
    [InlineData("[{\"key\":\"a\",\"type\":\"float\",\"value\":1e400}]", "entry 0 ('a') has a bad value: a float must be finite")]
    [InlineData("[{\"key\":\"a\",\"type\":\"string\",\"value\":5}]", "entry 0 ('a') has a value that is not a string")]
    [InlineData("[{\"key\":\"a\",\"type\":\"bool\",\"value\":true}]", "entry 0 has the unknown type 'bool'")]
    [InlineData("[{\"key\":\"a\",\"type\":\"int\",\"value\":1},{\"key\":\"a\",\"type\":\"int\",\"value\":2}]", "entry 1 repeats the key 'a'")]
    [InlineData("[{\"key\":\"a\",\"type\":\"int\",\"value\":1},{\"key\":\"b\",\"type\":\"int\"}]", "entry 1 is not an object with a key, a type and a value")]
    [InlineData("[{\"key\":\"\",\"type\":\"int\",\"value\":1}]", "entry 0 has a bad key: a key must not be empty")]
    [InlineData("[{\"key\":\"a\\tb\",\"type\":\"int\",\"value\":1}]", "entry 0 has a bad key: a key must not contain control characters")]
    public void Stored_values_of_the_wrong_kind_or_out_of_range_are_not_trusted(string entries, string problem)
    {
        Assert.False(PreferenceFile.TryParse(WithChecksum(entries), out var read, out var reason));
        Assert.Equal(problem, reason);
        Assert.Empty(read);
    }

    [Fact]
    public void A_missing_main_file_after_a_kill_between_the_renames_reads_the_backup()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("n", 1);
        store.Flush();
        store.SetInt("n", 2);
        store.Flush();

        // The state a kill leaves after the current file became the backup and before the new one took its place.
        File.Move(store.FilePath, store.BackupPath, overwrite: true);
        File.WriteAllText(store.TempPath, "unacknowledged");

        var reopened = new FilePreferenceStore(host.DataFolder);
        Assert.Equal(2, reopened.GetInt("n"));
        Assert.Equal($"The preference file '{store.FilePath}' is missing; using the previous copy '{store.BackupPath}'.", host.LogCapture.Entries[^1].Message);
        Assert.False(File.Exists(store.TempPath));
        Assert.False(Directory.Exists(Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME)));
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_kept_and_retried_after_a_delay()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "store");
        File.WriteAllText(folder, "a file where the folder should be");
        long now = 0;
        var store = new FilePreferenceStore(folder, () => now);

        store.SetInt("score", 42);
        Save(store);
        Save(store);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.FailedWrites);
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(store.FilePath));

        now += 1000;
        Save(store);
        Assert.Equal(2, store.FailedWrites);
        Assert.Single(host.LogCapture.Entries, e => e.Level == LogLevel.Warning);

        File.Delete(folder);
        Save(store);
        Assert.True(store.HasUnsavedChanges);
        now += 2000;
        Save(store);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(42, new FilePreferenceStore(folder).GetInt("score"));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("after 2 failed attempts"));
    }

    [Fact]
    public void Failed_saves_are_retried_after_1_2_4_8_16_then_every_30_seconds()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "store");
        File.WriteAllText(folder, "a file where the folder should be");
        long now = 0;
        var store = new FilePreferenceStore(folder, () => now);
        store.SetInt("score", 1);
        Save(store);

        var attempts = 1;
        foreach (var delay in new[] { 1000, 2000, 4000, 8000, 16_000, 30_000, 30_000 })
        {
            now += delay - 1;
            Save(store);
            Assert.True(attempts == store.FailedWrites, $"retried before {delay} ms");
            now += 1;
            Save(store);
            Assert.True(++attempts == store.FailedWrites, $"not retried after {delay} ms");
        }

        // A change does not hurry the retry; a flush writes at once.
        store.SetInt("score", 2);
        Save(store);
        Assert.Equal(attempts, store.FailedWrites);
        Assert.False(store.Flush());
        Assert.Equal(attempts + 1, store.FailedWrites);
    }

    [SkippableFact]
    public void A_full_disk_fails_the_write_and_leaves_the_previous_file_whole()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/sh"), "No shell here to limit a writer's file size.");

        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("score", 1);
        store.Flush();
        store.Dispose();

        // A store command that may write files of 40 KiB at most, its writes past that refused as a full disk refuses them.
        var big = new string('x', 100_000);
        var info = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("trap '' XFSZ; ulimit -f 40; exec \"$0\" \"$@\"");
        info.ArgumentList.Add(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet");
        foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Concentric.Desktop.dll"), "store", "set", "big", "string", big, "--data-dir", host.DataFolder })
        {
            info.ArgumentList.Add(arg);
        }

        // The runtime maps its code through a file of its own, which the limit would refuse too.
        info.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        using (var writer = System.Diagnostics.Process.Start(info)!)
        {
            var errors = writer.StandardError.ReadToEndAsync();
            _ = writer.StandardOutput.ReadToEnd();
            Assert.True(writer.WaitForExit(TimeSpan.FromSeconds(60)), "the store command did not end");
            Assert.Equal(StoreCommand.SAVE_FAILED, writer.ExitCode);
            Assert.Contains(store.FilePath, errors.Result);
        }

        Assert.False(Path.Exists(store.TempPath), "the failed temporary file is left behind");
        Assert.Equal(1, new FilePreferenceStore(host.DataFolder).GetInt("score"));

        store = new FilePreferenceStore(host.DataFolder);
        store.SetString("big", big);

        Assert.True(store.Flush());
        Assert.Equal(100_000, new FilePreferenceStore(host.DataFolder).GetString("big").Length);
    }

    [Fact]
    public void The_running_game_saves_at_the_end_of_a_frame_that_changed_a_value_and_not_otherwise()
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.Platform.Preferences;
        var path = Path.Combine(host.DataFolder, FilePreferenceStore.FILE_NAME);
        host.Step();
        Assert.False(File.Exists(path));

        store.SetInt("a", 1);
        host.Step();
        Assert.Equal(1, new FilePreferenceStore(host.DataFolder).GetInt("a"));
        var written = File.GetLastWriteTimeUtc(path);
        var bytes = File.ReadAllBytes(path);

        host.Step(3);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void Pausing_and_quitting_write_pending_changes_at_once()
    {
        using var host = new HeadlessHost();
        host.Runtime.Platform.Preferences.SetInt("paused", 1);
        host.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, new FilePreferenceStore(host.DataFolder).GetInt("paused"));

        host.Runtime.Platform.Preferences.SetInt("quit", 1);
        host.Runtime.Shutdown();
        Assert.Equal(1, new FilePreferenceStore(host.DataFolder).GetInt("quit"));
    }

    [Fact]
    public void A_pending_source_is_asked_once_and_gives_way_to_a_later_value_or_deletion()
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        Assert.Throws<ArgumentNullException>(() => store.SetStringSource("board", null!));
        Assert.StartsWith("Cannot store 'tab\tkey': a key must not contain control characters.",
            Assert.Throws<ArgumentException>(() => store.SetStringSource("tab\tkey", () => "x")).Message);
        store.SetString("board", "saved");
        Assert.True(store.Flush());

        // A source whose text differs from the saved one is a change to save.
        var asked = 0;
        store.SetStringSource("board", () => "text " + ++asked);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Flush());
        Assert.Equal(("text 1", "text 1", 1), (store.GetString("board"), new FilePreferenceStore(host.DataFolder).GetString("board"), asked));

        // The end-of-frame save asks a pending source too.
        store.SetStringSource("board", () => "from the frame");
        Save(store);
        Assert.Equal("from the frame", new FilePreferenceStore(host.DataFolder).GetString("board"));

        foreach (var (what, replace) in new (string, Action)[]
        {
            ("a plain value", () => store.SetString("board", "plain")),
            ("a deletion", () => store.DeleteKey("board")),
            ("deleting everything", store.DeleteAll),
        })
        {
            store.SetStringSource("board", () => "late source");
            replace();
            Assert.True(store.GetString("board", "none") != "late source", $"the pending source outlived {what}");
        }
    }

    [Fact]
    public void A_folder_another_process_holds_is_neither_read_nor_written_and_the_store_says_why()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "held");
        var store = new FilePreferenceStore(folder);
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        store.Dispose();
        var inUse = $"the data folder '{folder}' is in use by another Concentric process (the running game or a store command)";
        using (new FileStream(Path.Combine(folder, DataFolderLock.FILE_NAME), FileMode.OpenOrCreate, FileAccess.Read, FileShare.None))
        {
            var reader = new FilePreferenceStore(folder);
            Assert.Equal($"The preferences cannot be read: {inUse}.", Assert.Throws<InvalidOperationException>(() => reader.GetInt("a")).Message);
            store.SetInt("a", 2);
            Assert.False(store.Flush());
            Assert.Equal("T" + inUse[1..] + ".", store.LastSaveProblem);
        }

        Assert.True(store.Flush());
        store.Dispose();
        Assert.Equal(2, new FilePreferenceStore(folder).GetInt("a"));
    }

    /// <summary>A file named like the folder for damaged copies keeps anything from being moved aside.</summary>
    [Theory]
    [InlineData("a damaged file", "The preferences start from their defaults.")]
    [InlineData("a folder", "could not be moved aside.")]
    public void What_cannot_be_moved_aside_is_reported_so(string what, string last)
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "store");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, DamagedText.FOLDER_NAME), "in the way");
        var path = Path.Combine(folder, FilePreferenceStore.FILE_NAME);
        if (what == "a folder")
        {
            Directory.CreateDirectory(path + FilePreferenceStore.TEMP_SUFFIX);
        }
        else
        {
            File.WriteAllText(path, "level=3");
        }

        Assert.Empty(new FilePreferenceStore(folder).Entries);
        var warnings = host.LogCapture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.EndsWith(what == "a folder"
            ? $"A folder stood where the store keeps '{path}{FilePreferenceStore.TEMP_SUFFIX}' and could not be moved aside."
            : "It could not be moved aside.", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, m => m.Contains("moved to"));
        Assert.EndsWith(last, warnings[^1]);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_parsed()
    {
        Assert.False(PreferenceFile.TryParse(new byte[PreferenceFile.MAX_FILE_BYTES + 1], out var entries, out var problem));
        Assert.Equal(($"it is larger than {PreferenceFile.MAX_FILE_BYTES} bytes", 0), (problem, entries.Count));
    }

    [SkippableFact]
    public void A_file_that_cannot_be_opened_is_reported_and_a_read_leaves_no_file_open()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "symbolic link loops and /proc/self/fd are Linux's");
        using var host = new HeadlessHost();
        var loop = Path.Combine(host.DataFolder, "loop");
        File.CreateSymbolicLink(loop, loop);
        Assert.False(BoundedFile.TryRead(loop, 100, out var bytes, out var problem));
        Assert.Empty(bytes);
        Assert.StartsWith("it cannot be read (", problem);
        Assert.EndsWith(")", problem);

        var file = Path.Combine(host.DataFolder, "file");
        File.WriteAllText(file, "text");
        var open = Directory.GetFiles("/proc/self/fd").Length;
        for (var i = 0; i < 200; i++)
        {
            Assert.True(BoundedFile.TryRead(file, 100, out _, out _));
        }

        Assert.InRange(Directory.GetFiles("/proc/self/fd").Length, 0, open + 50);
    }

    [Fact]
    public void An_end_of_frame_save_reaches_the_disk_without_anyone_waiting_for_it()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "unwaited");
        var store = new FilePreferenceStore(folder);
        store.SetInt("level", 7);
        store.SaveIfChanged();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (ReadLevel() != 7 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        Assert.Equal(7, ReadLevel());
        store.Dispose();

        int ReadLevel() => BoundedFile.TryRead(Path.Combine(folder, FilePreferenceStore.FILE_NAME), PreferenceFile.MAX_FILE_BYTES, out var bytes, out _)
            && PreferenceFile.TryParse(bytes, out var entries, out _) && entries.TryGetValue("level", out var value) ? value.IntValue : -1;
    }

    [Theory]
    [InlineData("")]
    [InlineData(FilePreferenceStore.TEMP_SUFFIX)]
    public void A_folder_made_where_the_store_writes_after_it_started_does_not_block_the_next_save(string suffix)
    {
        using var host = new HeadlessHost();
        var store = new FilePreferenceStore(host.DataFolder);
        store.SetInt("save", 1);
        Assert.True(store.Flush());
        var path = Path.Combine(host.DataFolder, FilePreferenceStore.FILE_NAME + suffix);
        File.Delete(path);
        Directory.CreateDirectory(path);

        store.SetInt("save", 2);
        Assert.True(store.Flush(), store.LastSaveProblem);
        Assert.Equal(2, new FilePreferenceStore(host.DataFolder).GetInt("save"));
    }

    /// <summary>The end-of-frame save and the wait for its write on the save thread.</summary>
    private static void Save(FilePreferenceStore store)
    {
        store.SaveIfChanged();
        store.WaitForSave();
    }

    internal static byte[] WithChecksum(string entries) => WithChecksum(Utf8(entries));

    internal static byte[] WithChecksum(byte[] entries)
    {
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(entries));
        return Utf8($"{{\"format\":\"concentric-preferences\",\"version\":1,\"checksum\":\"sha256:{hash}\",\"entries\":").Concat(entries).Append((byte)'}').ToArray();
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
