/*
 * Generates broken input with CsCheck and feeds it to the readers of the board, the options and
 * the store file. Damaged derives the texts from a valid sample, and each test uses its generator
 * twice: 20,000 samples go to the parser alone, then 500 go through the service or store built on
 * it. An exception fails the sample by itself, so the assertions deal with the state left behind.
 * Sampling stays on one thread because the samples share a plain counter and, in the second pass,
 * one store or folder.
 */
using System.Text;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using CsCheck;
using Xunit.Abstractions;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

/// <summary>
/// Damaged, truncated and random text fed to the board reader, the options reader and the store's file
/// reader: no exception may escape, and what the services hold afterwards must be a valid state.
/// </summary>
public class StoredTextFuzzTests(ITestOutputHelper output)
{
    private const string JSON_CHARS = "{}[]\":,-+0123456789.eE truenullfalsringsboardHoldersDataspawnChipSoundMusicDarkModeVibration\\u\n\t\u00e9\u0000";
    /// <summary>
    /// Ring entries run from 0 to 5, with -1 allowed as well. The tokens 5 and 6 below are thus the
    /// last valid entry and the first invalid one.
    /// </summary>
    private const int COLORS = 6;

    /// <summary>
    /// Tokens that parse as JSON pieces but strain a reader: numbers beyond double or int, a wrong
    /// type, deep nesting, and escaped halves of surrogate pairs. The last one mixes a lone low
    /// half with a proper pair.
    /// </summary>
    private static readonly string[] _tokens = { "1e400", "-0", "99999999999", "1.5", "null", "\"x\"", "true", "[]", "{}", "-1", "5", "6", "[[[[[[[[[[", "\"\\ud800\"", "\"\\udc00x\\ud800\\udc00\"" };

    /// <summary>
    /// The formula mixes -1 with every colour. Holder 0 gets -1, 0, -1, 2 and holder 5 gets 0, 5,
    /// -1, 1.
    /// </summary>
    private static readonly string _validBoard = GameBoardText.Write(new GameBoardData
    {
        boardHoldersData = Enumerable.Range(0, 9).Select(i => new RingsProgressData { rings = new[] { i % 2 - 1, i % 6, -1, (i + 2) % 6 } }).ToArray(),
        spawnChipData = new RingsProgressData { rings = new[] { -1, 2, 3, -1 } },
    });

    private const string VALID_OPTIONS = "{\"Sound\":true,\"Music\":false,\"Vibration\":true,\"DarkMode\":true}";

    /// <summary>
    /// One entry of each type, string, int and float, so that damage can hit the reading of each.
    /// </summary>
    private const string VALID_ENTRIES = "[{\"key\":\"game_options\",\"type\":\"string\",\"value\":\"{}\"},{\"key\":\"player_last_level\",\"type\":\"int\",\"value\":3},{\"key\":\"ratio\",\"type\":\"float\",\"value\":0.5}]";

    /// <summary>A valid text truncated, with a character replaced, text inserted, a span deleted or a token dropped in; or random text.</summary>
    private static Gen<string> Damaged(string valid)
    {
        // Both ends of the ranges are included. Cutting or inserting may therefore happen at the
        // full length, while replacing and deleting need an existing character and stop one
        // earlier. A cut at the full length returns the text undamaged, so callers must not expect
        // every sample to be rejected.
        var chars = Gen.Char[JSON_CHARS];
        return Gen.OneOf(
            Gen.Int[0, valid.Length].Select(n => valid[..n]),
            Gen.Select(Gen.Int[0, valid.Length - 1], chars, (i, c) => valid[..i] + c + valid[(i + 1)..]),
            Gen.Select(Gen.Int[0, valid.Length], Gen.String[chars, 1, 8], (i, s) => valid.Insert(i, s)),
            Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[1, 12], (i, n) => valid.Remove(i, Math.Min(n, valid.Length - i))),
            Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Int[0, _tokens.Length - 1], (i, t) => valid[..i] + _tokens[t] + valid[(i + 1)..]),
            Gen.String[chars, 0, 120]);
    }

    [Fact]
    public void The_board_reader_survives_damaged_text_and_always_gives_a_valid_board()
    {
        var inputs = 0;
        Damaged(_validBoard).Sample(text =>
        {
            inputs++;
            var status = GameBoardText.Read(text, 4, COLORS, out var board, out var problem);
            AssertValid(board);
            // A board is handed out even for damaged text, but then with empty holders only:
            // nothing half-read may be kept.
            if (status == BoardTextStatus.Damaged)
            {
                Assert.NotEmpty(problem);
                Assert.All(board.boardHoldersData, record => Assert.True(record.IsEmpty));
            }
        }, iter: 20_000, threads: 1);

        using var host = Boot(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done));
        var data = Service<PlayerDataService>();
        var store = Store(host);
        Damaged(_validBoard).Sample(text =>
        {
            inputs++;
            store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, text);
            data.LoadGameBoardData();
            AssertValid(data.GameBoardData);
            GameBoardText.Read(store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA), 4, COLORS, out var reread, out _);
            // The boards are compared as rewritten text, since the stored text may be valid yet
            // spaced differently from what Write produces.
            Assert.Equal(GameBoardText.Write(data.GameBoardData), GameBoardText.Write(reread));
        }, iter: 500, threads: 1);

        output.WriteLine($"board texts: {inputs} inputs");
    }

    [Fact]
    public void The_options_reader_survives_damaged_text_and_the_service_keeps_valid_options()
    {
        var inputs = 0;
        Damaged(VALID_OPTIONS).Sample(text =>
        {
            inputs++;
            if (!GameOptions.TryParse(text, out var options, out var problem))
            {
                Assert.NotEmpty(problem);
            }

            // Checked on both paths: a failed parse must still hand out options the caller can
            // use.
            Assert.NotNull(options);
        }, iter: 20_000, threads: 1);

        using var host = Boot();
        var service = Service<GameOptionsService>();
        var store = Store(host);
        Damaged(VALID_OPTIONS).Sample(text =>
        {
            inputs++;
            store.SetString(PreferenceKeys.GAME_OPTIONS, text);
            service.LoadSettings();
            // The stored text must parse after loading, so damaged options have to be replaced in
            // the store and not just in memory.
            Assert.True(GameOptions.TryParse(store.GetString(PreferenceKeys.GAME_OPTIONS), out var stored, out _));
            Assert.Equal(stored.ToJson(), service.GameOptionsObject.ToJson());
        }, iter: 500, threads: 1);

        output.WriteLine($"options texts: {inputs} inputs");
    }

    [Fact]
    public void The_store_file_reader_survives_damaged_files_and_the_store_stays_usable()
    {
        var inputs = 0;
        // Damage under a fresh checksum gets past that check and reaches the entry parser, while
        // raw damages the finished file, checksum included.
        var checksummed = Damaged(VALID_ENTRIES).Select(entries => PreferenceStoreTests.WithChecksum(entries));
        var raw = Damaged(Encoding.UTF8.GetString(PreferenceStoreTests.WithChecksum(VALID_ENTRIES))).Select(Encoding.UTF8.GetBytes);
        var bytes = Gen.Byte.Array[0, 300];
        // A byte that is not UTF-8 behind a checksum that matches.
        var entryBytes = Encoding.UTF8.GetBytes(VALID_ENTRIES);
        // The sample is plain ASCII, so one byte from 0x80 up has no neighbour to form a UTF-8
        // sequence with and is invalid at whatever position it lands.
        var badByte = Gen.Select(Gen.Int[0, entryBytes.Length], Gen.Byte[0x80, 0xFF],
            (i, b) => PreferenceStoreTests.WithChecksum([.. entryBytes[..i], b, .. entryBytes[i..]]));
        var files = Gen.OneOf(checksummed, raw, bytes, badByte);
        files.Sample(file =>
        {
            inputs++;
            if (PreferenceFile.TryParse(file, out var entries, out var problem))
            {
                // Both checks return null when there is no problem, so the joined result is null
                // only if key and value both pass.
                Assert.All(entries, entry => Assert.Null(PreferenceFile.KeyProblem(entry.Key) ?? PreferenceFile.ValueProblem(entry.Value)));
            }
            else
            {
                Assert.NotEmpty(problem);
            }
        }, iter: 20_000, threads: 1);

        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "fuzz");
        files.Sample(file =>
        {
            inputs++;
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, FilePreferenceStore.FILE_NAME), file);
            // Without this, the store could recover from a backup left by an earlier sample, and
            // the damaged file would not be tested alone.
            File.Delete(Path.Combine(folder, FilePreferenceStore.FILE_NAME + FilePreferenceStore.BACKUP_SUFFIX));
            var store = new FilePreferenceStore(folder);
            _ = store.Entries;
            store.SetInt("after", inputs);
            Assert.True(store.Flush());
            // A second store reads the value from disk, not from the first one's memory. The
            // number changes with each sample, so a leftover value cannot pass.
            Assert.Equal(inputs, new FilePreferenceStore(folder).GetInt("after"));
        }, iter: 500, threads: 1);

        output.WriteLine($"store files: {inputs} inputs");
    }

    private static void AssertValid(GameBoardData board)
    {
        Assert.Equal(GameBoardData.HOLDERS, board.boardHoldersData.Length);
        foreach (var record in board.boardHoldersData)
        {
            Assert.Equal(4, record.rings.Length);
            Assert.All(record.rings, entry => Assert.InRange(entry, -1, COLORS - 1));
        }

        // The spawn chip may be missing, but one that is present must not be empty, whereas an
        // empty holder is valid.
        if (board.spawnChipData != null)
        {
            Assert.Equal(4, board.spawnChipData.rings.Length);
            Assert.False(board.spawnChipData.IsEmpty);
            Assert.All(board.spawnChipData.rings, entry => Assert.InRange(entry, -1, COLORS - 1));
        }
    }
}
