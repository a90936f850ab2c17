using System.Text;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.Engine;

/// <summary>Every file the game opens or creates, with something else in its place: a pipe, a device, a link out of the data folder.</summary>
public class DataFileTests : IDisposable
{
    private const string OUTSIDE_TEXT = "the player's own file, not the game's";

    private readonly HeadlessHost _host = new();
    private readonly string _outside = DataFile.CreateScratchFolder("concentric-outside-");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>Each opener of the game's files, as the game calls it; it returns once it has read or written its file.</summary>
    public static readonly Dictionary<string, (string Path, Action<string> Use)> Openers = new()
    {
        ["lock"] = (DataFolderLock.FILE_NAME, folder => DataFolderLock.TryAcquire(folder, TimeSpan.Zero, out _)!.Dispose()),
        // Not the host's own log, which it holds open.
        ["log"] = ("run.log", folder =>
        {
            using var log = new FileLogSink(Path.Combine(folder, "run.log"), folder);
            Assert.True(log.IsOpen);
            log.Write(new LogEntry(LogLevel.Info, "a line", null, 0, DateTime.UtcNow));
        }
        ),
        ["journal"] = (Path.Combine("analytics", LocalAppMetricaSdk.FILE_NAME), folder =>
        {
            var journal = new EventJournal(Path.Combine(folder, "analytics", LocalAppMetricaSdk.FILE_NAME), folder);
            journal.Add("an_event", [], 1, null);
            journal.Flush();
            Assert.Equal(0, journal.Buffered);
        }
        ),
        ["session counter"] = (Path.Combine("analytics", "appmetrica.session"), folder =>
            Assert.Equal(1, new SessionCounter(Path.Combine(folder, "analytics", "appmetrica.session"), folder).Next())),
        ["notifications"] = (LocalNotificationPlugin.FILE_NAME, folder =>
            new LocalNotificationPlugin(folder, new LogNotifier(), () => DateTime.UtcNow)
                .SendNotification(1, TimeSpan.FromHours(1), "title", "", Color.White, "default")),
        ["window placement"] = (WindowPlacement.FILE_NAME, folder =>
        {
            Assert.Null(WindowPlacement.Load(folder));
            new WindowPlacement(1, 2, 540, 960, false).Save(folder);
        }
        ),
        ["store"] = (FilePreferenceStore.FILE_NAME, folder =>
        {
            using var store = new FilePreferenceStore(folder);
            Assert.Empty(store.Entries);
            store.SetInt("saved", 1);
            Assert.True(store.Flush());
        }
        ),
    };

    public static TheoryData<string, string> OpenersAndKinds()
    {
        var cases = new TheoryData<string, string>();
        foreach (var opener in Openers.Keys)
        {
            foreach (var kind in new[] { "pipe", "endless device", "folder" })
            {
                cases.Add(opener, kind);
            }
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(OpenersAndKinds))]
    public void Something_else_in_a_file_s_place_is_moved_aside_with_a_warning_never_opened(string opener, string kind)
    {
        var (relative, use) = Openers[opener];
        var path = Path.Combine(_host.DataFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SpecialFile.Make(kind, path);

        SpecialFile.WithinSeconds(() =>
        {
            use(_host.DataFolder);
            return 0;
        }, $"the {opener} with a {kind} at '{path}'");

        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"'{path}' is a", StringComparison.Ordinal)
            && e.Message.Contains("moved to '" + Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME), StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME)));
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(Path.GetFileName(path))}-\\d{{8}}T\\d{{9}}$", Path.GetFileName(aside));
        Assert.Equal(kind switch { "pipe" => FileKind.Special, "folder" => FileKind.Folder, _ => FileKind.Link }, DataFile.KindOf(aside));
    }

    [SkippableTheory]
    [MemberData(nameof(OpenerNamesAndTargets))]
    public void A_link_out_of_the_data_folder_is_neither_read_nor_written_through(string opener, bool dangling)
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        var (relative, use) = Openers[opener];
        var path = Path.Combine(_host.DataFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var target = Path.Combine(_outside, "target");
        // Whichever the opener reads, it must not take it; a link to nothing must not make a file out there.
        if (!dangling)
        {
            File.WriteAllText(target, OUTSIDE_TEXT);
        }

        File.CreateSymbolicLink(path, target);

        use(_host.DataFolder);

        Assert.Equal(dangling ? null : OUTSIDE_TEXT, File.Exists(target) ? File.ReadAllText(target) : null);
        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning
            && e.Message.StartsWith($"'{path}' is a link to '{target}', outside the data folder", StringComparison.Ordinal));
        Assert.Equal(target, new FileInfo(Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME)))).LinkTarget);
    }

    public static TheoryData<string, bool> OpenerNamesAndTargets()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var opener in Openers.Keys)
        {
            cases.Add(opener, false);
            cases.Add(opener, true);
        }

        return cases;
    }

    [SkippableFact]
    public void A_folder_of_the_data_folder_linked_to_a_place_outside_is_not_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        Directory.CreateSymbolicLink(Path.Combine(_host.DataFolder, "analytics"), _outside);

        Openers["journal"].Use(_host.DataFolder);

        Assert.Empty(Directory.GetFileSystemEntries(_outside));
        Assert.Equal(FileKind.Folder, DataFile.KindOf(Path.Combine(_host.DataFolder, "analytics")));
        Assert.Equal(FileKind.Regular, DataFile.KindOf(Path.Combine(_host.DataFolder, Openers["journal"].Path)));
    }

    [SkippableFact]
    public void Links_that_stay_inside_the_data_folder_and_a_data_folder_that_is_a_link_are_followed()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        var real = Path.Combine(_host.DataFolder, "real");
        Directory.CreateDirectory(real);
        new WindowPlacement(5, 6, 700, 900, true).Save(real);
        File.CreateSymbolicLink(Path.Combine(_host.DataFolder, WindowPlacement.FILE_NAME), Path.Combine("real", WindowPlacement.FILE_NAME));
        Assert.Equal(new WindowPlacement(5, 6, 700, 900, true), WindowPlacement.Load(_host.DataFolder));

        // The data folder itself may lead anywhere: that is the player's choice.
        var linked = Path.Combine(_outside, "data");
        Directory.CreateSymbolicLink(linked, _host.DataFolder);
        Assert.Equal(new WindowPlacement(5, 6, 700, 900, true), WindowPlacement.Load(linked));
        Assert.False(Directory.Exists(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME)));
        Assert.DoesNotContain(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
    }

    [SkippableFact]
    public void Damaged_copies_are_not_kept_through_a_damaged_folder_that_leads_outside()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        Directory.CreateSymbolicLink(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME), _outside);

        Assert.Null(DamagedText.KeepAside(_host.DataFolder, "board", "{"));
        Assert.Empty(Directory.GetFileSystemEntries(_outside));
        Assert.Contains(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(
            $"A copy of the damaged 'board' could not be kept: '{Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME)}' is not a folder of the data folder", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Damaged_copies_go_through_a_damaged_folder_linked_inside_and_are_named_after_their_source()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        var inside = Path.Combine(_host.DataFolder, "kept");
        Directory.CreateDirectory(inside);
        Directory.CreateSymbolicLink(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME), inside);

        var copies = new[] { "content-settings/Game Settings", "board", "board" }.Select(source => DamagedText.KeepAside(_host.DataFolder, source, "{")).ToList();

        Assert.All(copies, copy => Assert.Equal(inside, Path.GetDirectoryName(DataFile.Resolve(copy!))));
        Assert.StartsWith("content-settings_Game_Settings-2", Path.GetFileName(copies[0]));
        Assert.All(copies, copy => Assert.EndsWith(".txt", copy));
        Assert.Equal(3, copies.Distinct().Count());
    }

    [SkippableFact]
    public void What_is_in_the_way_and_cannot_be_moved_aside_is_left_alone_named_and_never_opened()
    {
        var path = Path.Combine(_host.DataFolder, "run.log");
        SpecialFile.Make("pipe", path);
        File.WriteAllText(Path.Combine(_host.DataFolder, DamagedText.FOLDER_NAME), "a file where the folder for damaged copies belongs");

        var refused = Assert.IsType<IOException>(SpecialFile.WithinSeconds(
            () => Record.Exception(() => DataFile.Open(_host.DataFolder, path, FileMode.Append, FileAccess.Write).Dispose()), "opening a pipe"));
        Assert.Equal($"'{path}' cannot be used: it is a pipe, a socket or a device.", refused.Message);
        Assert.Equal(FileKind.Special, DataFile.KindOf(path));
        var warnings = _host.LogCapture.Messages(LogLevel.Warning).ToList();
        Assert.Contains(warnings, m => m.StartsWith($"'{path}' could not be moved aside: ", StringComparison.Ordinal));
        Assert.Contains($"'{path}' is a pipe, a socket or a device, not a file the game can use, and it could not be moved aside; it is left alone.", warnings);
    }

    [Fact]
    public void A_file_where_a_folder_belongs_stops_every_write_with_the_reason()
    {
        var blocker = Path.Combine(_host.DataFolder, "reports");
        File.WriteAllText(blocker, "in the way");
        var inside = Path.Combine(blocker, "report.json");
        var reason = $"cannot be used: '{blocker}' is a file, not a folder.";

        Assert.Equal($"'{inside}' {reason}", Assert.Throws<IOException>(() => DataFile.Open(_host.DataFolder, inside, FileMode.CreateNew, FileAccess.Write)).Message);
        Assert.Equal($"'{inside}' {reason}", Assert.Throws<IOException>(() => DataFile.WriteAtomically(_host.DataFolder, inside, "{}"u8)).Message);
        Assert.Equal($"'{blocker}' {reason}", Assert.Throws<IOException>(() => DataFile.CreateFolder(_host.DataFolder, blocker)).Message);
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [SkippableFact]
    public void A_leftover_temporary_file_or_link_is_replaced_never_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        var target = Path.Combine(_outside, "target");
        File.WriteAllText(target, OUTSIDE_TEXT);
        var path = Path.Combine(_host.DataFolder, "window.json");
        // Inside the data folder, so that the link itself is allowed; only the rename may replace it.
        File.CreateSymbolicLink(path + ".tmp", Path.Combine(_host.DataFolder, "elsewhere"));
        File.WriteAllText(Path.Combine(_host.DataFolder, "elsewhere"), OUTSIDE_TEXT);

        DataFile.WriteAtomically(_host.DataFolder, path, "{}"u8);

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(OUTSIDE_TEXT, File.ReadAllText(Path.Combine(_host.DataFolder, "elsewhere")));
        Assert.Equal(FileKind.Missing, DataFile.KindOf(path + ".tmp"));
        Assert.Equal(FileKind.Regular, DataFile.KindOf(path));
    }

    [SkippableFact]
    public void A_device_that_can_seek_is_still_not_read_as_a_file()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "No /dev/zero here.");
        Assert.False(BoundedFile.TryRead("/dev/zero", 1 << 20, out _, out var problem));
        Assert.Equal("it is not a regular file (a pipe, a socket or a device)", problem);
    }

    /// <summary>(what stands at "x" in the data folder or outside it, the path asked for, as a folder, the answer, whether it is still there).</summary>
    public static TheoryData<string, string, bool, string?, bool> Preparations => new()
    {
        { "nothing", "outside/x", false, null, false },
        { "file", "outside/x", false, null, true },
        { "file", "outside/x", true, "it is a file, not a folder", true },
        { "folder", "outside/x", false, "it is a folder, not a file", true },
        { "folder", "outside/x", true, null, true },
        // A file the player names is the player's: refused, never moved.
        { "pipe", "outside/x", false, "it is not a regular file (a pipe, a socket or a device)", true },
        { "folder", "data/x", true, null, true },
        { "file", "data/x/y", false, "'{data}/x' is a file, not a folder", true },
        { "file", "data/x", true, "'{data}/x' is a file, not a folder", true },
        { "pipe", "data/x/y", false, null, false },
        { "folder", "data", true, null, true },
        { "folder", "data", false, "it is a folder, not a file", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Preparations))]
    public void A_path_is_made_fit_for_use_or_refused_with_the_reason(string standing, string asked, bool asFolder, string? problem, bool stays)
    {
        var data = _host.DataFolder;
        var x = Path.Combine(asked.StartsWith("outside", StringComparison.Ordinal) ? _outside : data, "x");
        switch (standing)
        {
            case "file":
                File.WriteAllText(x, "");
                break;
            case "folder":
                Directory.CreateDirectory(x);
                break;
            case "pipe":
                SpecialFile.Make("pipe", x);
                break;
        }

        var path = asked == "data" ? data : Path.Combine(asked.StartsWith("outside", StringComparison.Ordinal) ? _outside : data, Path.Combine(asked.Split('/')[1..]));
        Assert.Equal(problem?.Replace("{data}", data), DataFile.Prepare(data, path, asFolder));
        Assert.Equal(stays, DataFile.KindOf(x) != FileKind.Missing);
    }

    [Theory]
    [InlineData("/data", "/data", true)]
    [InlineData("/data", "/data/", true)]
    [InlineData("/data", "/data/store", true)]
    [InlineData("/data/", "/data/store", true)]
    [InlineData("/data", "/data-old/store", false)]
    [InlineData("/data", "/dat", false)]
    [InlineData("/data", "/", false)]
    [InlineData("/data", "/DATA/store", false)]
    [InlineData("/", "/anything", true)]
    public void A_path_is_within_a_folder_only_at_a_separator(string folder, string path, bool within)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix paths.");
        Assert.Equal(within, DataFile.IsWithin(folder, path));
    }

    [SkippableFact]
    public void Resolving_a_path_follows_relative_absolute_and_chained_links_and_keeps_a_missing_rest()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need extra rights here.");
        var real = Path.Combine(_outside, "real");
        Directory.CreateDirectory(Path.Combine(real, "inner"));
        Directory.CreateSymbolicLink(Path.Combine(_outside, "relative"), Path.Combine(".", "real", "inner", ".."));
        Directory.CreateSymbolicLink(Path.Combine(_outside, "absolute"), Path.Combine(_outside, "relative"));
        File.CreateSymbolicLink(Path.Combine(_outside, "loop"), Path.Combine(_outside, "loop"));

        Assert.Equal(Path.Combine(DataFile.Resolve(_outside), "real", "inner", "missing", "file"),
            DataFile.Resolve(Path.Combine(_outside, "absolute", "inner", "missing", "file")));
        Assert.Equal(Path.Combine(DataFile.Resolve(_outside), "real"), DataFile.Resolve(Path.Combine(_outside, "absolute")));
        // A loop ends where the system gives up on it, rather than never.
        Assert.Equal(Path.Combine(DataFile.Resolve(_outside), "loop"), DataFile.Resolve(Path.Combine(_outside, "loop")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Every_file_and_folder_the_game_makes_is_private_to_the_user()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes.");
        var folder = Path.Combine(_host.DataFolder, "fresh");
        foreach (var (_, use) in Openers.Values)
        {
            use(folder);
        }

        Assert.NotNull(DamagedText.KeepAside(folder, "board", "{"));
        // Files kept from an older version, readable by everyone, become private when the game uses them again.
        var log = Path.Combine(folder, "run.log");
        var journal = Path.Combine(folder, Openers["journal"].Path);
        foreach (var old in new[] { log, journal, Path.Combine(folder, DataFolderLock.FILE_NAME) })
        {
            File.SetUnixFileMode(old, DataFile.PRIVATE_FILE | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        using (new FileLogSink(log, folder))
        {
        }

        Openers["journal"].Use(folder);
        Openers["lock"].Use(folder);

        var entries = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Append(folder).ToList();
        Assert.Contains(Path.Combine(folder, "run.log.prev"), entries);
        Assert.Contains(Path.Combine(folder, "analytics", LocalAppMetricaSdk.FILE_NAME), entries);
        Assert.Contains(Path.Combine(folder, DamagedText.FOLDER_NAME), entries);
        Assert.All(entries, entry => Assert.True(
            File.GetUnixFileMode(entry) == (Directory.Exists(entry) ? DataFile.PRIVATE_FOLDER : DataFile.PRIVATE_FILE),
            $"'{entry}' is {File.GetUnixFileMode(entry)}"));
        Assert.Equal(DataFile.PRIVATE_FOLDER, File.GetUnixFileMode(DataFile.CreateScratchFolder("concentric-mode-")));
    }

    [Theory]
    [InlineData("/home/ann", "'/home/ann/.local/share/Concentric/preferences.json' cannot be read", "'~/.local/share/Concentric/preferences.json' cannot be read")]
    [InlineData("/home/ann/", "at /home/ann and /home/ann/x", "at ~ and ~/x")]
    [InlineData("/home/ann", "/home/anne/x and /home/ann.old/x", "/home/anne/x and /home/ann.old/x")]
    [InlineData("/home/ann", "/mnt/home/ann/x", "/mnt/home/ann/x")]
    [InlineData("/home/ann", "file:///home/ann/x", "file://~/x")]
    [InlineData("/home/ann", "/home/ann/x", "~/x")]
    [InlineData("/home/ann", "/HOME/ANN/x", "/HOME/ANN/x")]
    [InlineData("/home/ann", "/home/ann-old/x and /home/ann_2/x and /home/ann~/x", "/home/ann-old/x and /home/ann_2/x and /home/ann~/x")]
    [InlineData("/", "/etc/x", "/etc/x")]
    [InlineData("/", "/", "/")]
    [InlineData("", "/home/ann/x", "/home/ann/x")]
    [InlineData(null, "/home/ann/x", "/home/ann/x")]
    public void A_report_names_the_home_folder_as_a_tilde(string? home, string text, string redacted)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix paths.");
        Assert.Equal(redacted, HomeFolder.Redact(text, home));
    }

    [Fact]
    public void Every_failure_of_a_parse_of_outside_text_is_damage_and_a_lone_surrogate_fails_the_parse_itself()
    {
        foreach (var exception in new Exception[]
        {
            new System.Text.Json.JsonException(), new InvalidOperationException(), new ArgumentException(), new FormatException(), new OverflowException(),
            new NotSupportedException(), new IndexOutOfRangeException(), new KeyNotFoundException(), new InvalidCastException(), new DecoderFallbackException(),
        })
        {
            Assert.True(OutsideText.IsDamage(exception), exception.GetType().Name);
        }

        Assert.False(OutsideText.IsDamage(new IOException()));
        Assert.False(OutsideText.IsDamage(new OutOfMemoryException()));
        foreach (var text in new[] { "{\"a\":[{\"\\ud800\":1}]}", "[\"x\",{\"b\":\"\\udc00\"}]" })
        {
            var failure = Assert.Throws<System.Text.Json.JsonException>(() => OutsideText.ParseJson(text));
            Assert.StartsWith("it holds text that is not valid Unicode (", failure.Message);
            Assert.Throws<System.Text.Json.JsonException>(() => OutsideText.ParseJson(Encoding.UTF8.GetBytes(text)));
        }

        using var good = OutsideText.ParseJson("{\"a\":[\"\\ud83d\\ude00\"]}");
        Assert.Equal("\ud83d\ude00", good.RootElement.GetProperty("a")[0].GetString());
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => OutsideText.ParseJson("{\"a\":"));
    }

    [Theory]
    [InlineData("null", System.Text.Json.JsonValueKind.Null, "null")]
    [InlineData(" [1]", System.Text.Json.JsonValueKind.Array, "an array")]
    [InlineData("\uFEFF// a comment\n\"text\"", System.Text.Json.JsonValueKind.String, "a string")]
    [InlineData("12", System.Text.Json.JsonValueKind.Number, "a number")]
    [InlineData("true", System.Text.Json.JsonValueKind.True, "a boolean")]
    [InlineData("false", System.Text.Json.JsonValueKind.False, "a boolean")]
    [InlineData("{\"a\":", System.Text.Json.JsonValueKind.Object, "an object")]
    public void The_top_of_a_settings_text_is_read_from_its_first_token(string text, System.Text.Json.JsonValueKind kind, string name)
    {
        Assert.Equal(kind, OutsideText.RootKind(text));
        Assert.Equal(name, OutsideText.KindName(kind));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("}")]
    [InlineData("nul")]
    public void A_text_that_does_not_start_as_json_has_no_top(string text) =>
        Assert.Null(OutsideText.RootKind(text));
}
