/*
 * Runs the store command inside the test process and checks its exit code, output and error text
 * against the store file it works on. Run is the way in: it passes the words to StoreCommand.Run
 * with string writers and hands back the three results together. Several tests then open the same
 * folder with FilePreferenceStore, or start a game on it, to see what really reached the disk.
 * Exit code 0 stands for success, 1 for a missing key and 2 for a bad command line, while a folder
 * in use and a failed save have named codes.
 */
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

public class StoreCommandTests
{
    /// <summary>
    /// New writers for each call keep one command's text out of the next. Comparing the returned
    /// tuple as a whole also proves that the error text is empty, not just that the output is
    /// right.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoreCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Set_get_list_and_delete_go_through_the_store_file()
    {
        using var host = new HeadlessHost();
        var dir = host.DataFolder;
        // The three calls vary the form of the line: a leading "store" word, the folder joined
        // with an equals sign, and the flag ahead of the command. The reads below only succeed if
        // all three reached the same file.
        Assert.Equal(0, Run("store", "set", "player_last_level", "int", "3", "--data-dir", dir).Code);
        Assert.Equal(0, Run("set", "ratio", "float", "-0.25", $"--data-dir={dir}").Code);
        Assert.Equal(0, Run("--data-dir", dir, "set", "note", "string", "two\tcolumns\nand a line").Code);

        Assert.Equal((0, "3\n", ""), Run("get", "player_last_level", "--data-dir", dir));
        Assert.Equal((0, "-0.25\n", ""), Run("get", "ratio", "--data-dir", dir));
        Assert.Equal((0, "two\tcolumns\nand a line\n", ""), Run("get", "note", "--data-dir", dir));
        // Unlike get, which prints the raw value, list escapes tabs and line breaks, so an entry
        // stays on one line with three tab-separated columns. The entries come out by key, not in
        // the order they were set, which was player_last_level, ratio, note.
        Assert.Equal((0, "note\tstring\ttwo\\tcolumns\\nand a line\nplayer_last_level\tint\t3\nratio\tfloat\t-0.25\n", ""),
            Run("list", "--data-dir", dir));

        var store = new FilePreferenceStore(dir);
        Assert.Equal(3, store.GetInt("player_last_level"));
        Assert.Equal(-0.25f, store.GetFloat("ratio"));

        Assert.Equal(0, Run("delete", "ratio", "--data-dir", dir).Code);
        var missing = Run("get", "ratio", "--data-dir", dir);
        Assert.Equal(1, missing.Code);
        Assert.Contains("no key 'ratio'", missing.Error);
        Assert.Equal(1, Run("delete", "ratio", "--data-dir", dir).Code);
    }

    [Fact]
    public void The_game_starts_with_what_the_command_stored()
    {
        // The folder is only named here, not created, so the first set has to create it. It cannot
        // come from a running host, because the values must be stored before the game starts.
        var dir = Path.Combine(Path.GetTempPath(), "concentric-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Run("set", PreferenceKeys.PLAYER_LAST_LEVEL, "int", "2", "--data-dir", dir).Code);
            Assert.Equal(0, Run("set", PreferenceKeys.PLAYER_BEST_SCORE, "int", "120", "--data-dir", dir).Code);
            using (var host = GameHost.Start(options: new HeadlessOptions { DataFolder = dir }))
            {
                host.RunUntil(GameHost.IsRunning, 60);
                Assert.Equal(2, Service<PlayerDataService>().LevelNumber);
                Assert.Equal(120, Service<PlayerDataService>().BestScore);
            }

            // No command wrote this key, so its text comes from the game run. The host is disposed
            // first, so the command does not meet a folder still held by the game.
            Assert.StartsWith("{\"Sound\":true", Run("get", PreferenceKeys.GAME_OPTIONS, "--data-dir", dir).Output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The first string of a row is only the label shown on failure; the rest are the words typed.
    /// 3000000000 is above the int limit of 2147483647, and 1e400 is beyond even a double. The "no
    /// command" row leaves the words empty, so only the folder flag is passed.
    /// </summary>
    [Theory]
    [InlineData("bad type", "set", "k", "bool", "true")]
    [InlineData("int with a fraction", "set", "k", "int", "1.5")]
    [InlineData("int too large", "set", "k", "int", "3000000000")]
    [InlineData("int with text", "set", "k", "int", "12abc")]
    [InlineData("float not a number", "set", "k", "float", "NaN")]
    [InlineData("float too large", "set", "k", "float", "1e400")]
    [InlineData("float infinite", "set", "k", "float", "Infinity")]
    [InlineData("key with a tab", "set", "a\tb", "string", "x")]
    [InlineData("missing value", "set", "k", "int")]
    [InlineData("unknown command", "erase", "k")]
    [InlineData("no command")]
    [InlineData("extra argument", "get", "k", "more")]
    public void A_bad_command_line_exits_2_with_a_message_and_changes_nothing(string what, params string[] words)
    {
        using var host = new HeadlessHost();
        // The folder flag goes last, and must not be taken for a missing word: in "set k int
        // --data-dir ..." the value is still absent and the line is refused.
        var (code, output, error) = Run(words.Concat(new[] { "--data-dir", host.DataFolder }).ToArray());
        Assert.True(code == 2, what);
        Assert.Empty(output);
        Assert.StartsWith("store: ", error);
        Assert.Contains("usage: store list", error);
        Assert.False(File.Exists(Path.Combine(host.DataFolder, FilePreferenceStore.FILE_NAME)));
    }

    [Fact]
    public void A_data_dir_flag_without_a_folder_is_a_usage_error()
    {
        // The flag is the last word in the first call and has nothing after its equals sign in the
        // second. Both must be refused like an unknown command.
        Assert.Equal(2, Run("list", "--data-dir").Code);
        Assert.Equal(2, Run("list", "--data-dir=").Code);
    }

    [Fact]
    public void A_store_command_beside_another_process_holding_the_folder_says_so_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var dir = Path.Combine(host.DataFolder, "shared");
        using (var writer = ChildProcess.Start("Concentric.StoreWriter.dll", dir))
        {
            // The writer is killed even when an assertion fails. Waiting for its exit matters too:
            // the set after this block needs the folder to be free again.
            try
            {
                // The writer holds the store from its first read: it stands for the running game.
                Assert.StartsWith("ack ", writer.StandardOutput.ReadLine());
                var (code, output, error) = Run("set", "k", "int", "1", "--data-dir", dir);
                Assert.Equal(StoreCommand.IN_USE, code);
                Assert.Empty(output);
                Assert.Equal($"store: the data folder '{dir}' is in use by another Concentric process (the running game or a store command); close it and try again.\n", error.ReplaceLineEndings("\n"));
                // Even list, which only reads, is refused while another process holds the folder.
                Assert.Equal(StoreCommand.IN_USE, Run("list", "--data-dir", dir).Code);
            }
            finally
            {
                writer.Kill();
                writer.WaitForExit();
            }
        }

        // A killed writer leaves no lasting hold on the folder. The new key must also land beside
        // the writer's saved counter, not replace it.
        Assert.Equal(0, Run("set", "k", "int", "1", "--data-dir", dir).Code);
        using var store = new FilePreferenceStore(dir);
        Assert.Equal(1, store.GetInt("k"));
        Assert.True(store.GetInt(Concentric.StoreWriter.Program.COUNTER_KEY) > 0);
    }

    [Fact]
    public void Every_store_command_ends_cleanly_on_a_store_file_that_is_not_valid_unicode()
    {
        using var host = new HeadlessHost();
        var dir = host.DataFolder;
        File.WriteAllBytes(Path.Combine(dir, FilePreferenceStore.FILE_NAME),
            PreferenceStoreTests.WithChecksum("[{\"key\":\"\\ud800\",\"type\":\"int\",\"value\":1}]"));

        Assert.Equal((0, "", ""), Run("list", "--data-dir", dir));
        Assert.Single(DamagedCopies(host));
        Assert.Equal(0, Run("set", "k", "string", "v", "--data-dir", dir).Code);
        Assert.Equal((0, "v\n", ""), Run("get", "k", "--data-dir", dir));
    }

    [Fact]
    public void A_set_that_would_make_the_store_too_large_to_read_back_exits_3_and_names_the_reason()
    {
        using var host = new HeadlessHost();
        var dir = host.DataFolder;
        // This letter is one char but more than one byte in the file, so a value of the greatest
        // allowed length takes more bytes than chars. Two such values fit and the third passes the
        // file limit.
        var big = new string('\u00e9', PreferenceFile.MAX_STRING_LENGTH);
        Assert.Equal(0, Run("set", "a", "string", big, "--data-dir", dir).Code);
        Assert.Equal(0, Run("set", "b", "string", big, "--data-dir", dir).Code);

        var (code, _, error) = Run("set", "c", "string", big, "--data-dir", dir);
        Assert.Equal(StoreCommand.SAVE_FAILED, code);
        Assert.Contains($"more than the {PreferenceFile.MAX_FILE_BYTES} it can read back", error);
        // The refused save must leave the earlier file readable, with both old entries and no
        // trace of "c".
        Assert.Equal(new[] { "a", "b" }, new FilePreferenceStore(dir).Entries.Select(e => e.Key));
    }
}
