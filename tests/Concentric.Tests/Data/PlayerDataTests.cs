using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Tests.Support;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

public class PlayerDataTests
{
    private const string EMPTY_RECORD = "{\"rings\":[-1,-1,-1,-1]}";

    private static readonly string _emptyBoard =
        "{\"boardHoldersData\":[" + string.Join(",", Enumerable.Repeat(EMPTY_RECORD, 9)) + "],\"spawnChipData\":{\"rings\":[]}}";

    [Fact]
    public void A_fresh_install_starts_at_level_1_with_locked_boosters_and_an_empty_stored_board()
    {
        // Looked at before the game scene starts playing on it.
        using var host = GameHost.Start();
        host.RunUntil(GameHost.IsRunning, 60, "all subsystems Running");
        var data = Service<PlayerDataService>();
        Assert.Equal(1, data.LevelNumber);
        Assert.True(data.IsFirstLaunch);
        Assert.False(data.IsGdprApplied);
        Assert.Equal(0, data.ChipsCreated);
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            Assert.False(data.IsBoosterUnlocked(booster));
            Assert.Equal(0, data.BoosterCount(booster));
        }

        var levels = App.GetSettings().GameSettings.levels;
        Assert.Equal(levels[0].CompleteProgress, data.LevelProgressNext);
        Assert.Equal(Enumerable.Range(1, levels.Length), data.AllLevels);
        Assert.Equal(_emptyBoard, Store(host).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
        Assert.Null(data.GameBoardData.spawnChipData);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void The_chips_are_counted_afresh_on_every_run_whatever_was_stored(int stored)
    {
        using var host = GameHost.Start(h => h.Runtime.Platform.Preferences.SetInt(PreferenceKeys.PLAYER_CHIPS_CREATED, stored));
        host.RunUntil(GameHost.IsRunning, 60, "all subsystems Running");
        Assert.Equal(0, Service<PlayerDataService>().ChipsCreated);
    }

    [Fact]
    public void A_new_best_score_is_stored_and_announced_before_the_score()
    {
        using var host = Boot(store => store.SetInt(PreferenceKeys.PLAYER_BEST_SCORE, 50));
        var data = Service<PlayerDataService>();
        var seen = Record(NotificationType.GameScreenUpdatePlayerBestScore, NotificationType.GameScreenUpdatePlayerScore);

        data.PlayerScore = 40;
        data.PlayerScore = 50;
        Assert.Equal(new[] { NotificationType.GameScreenUpdatePlayerScore, NotificationType.GameScreenUpdatePlayerScore }, seen);
        Assert.Equal(50, data.BestScore);

        seen.Clear();
        data.PlayerScore = 60;
        Assert.Equal(new[] { NotificationType.GameScreenUpdatePlayerBestScore, NotificationType.GameScreenUpdatePlayerScore }, seen);
        Assert.Equal(60, Store(host).GetInt(PreferenceKeys.PLAYER_BEST_SCORE));
        Assert.Equal(60, Store(host).GetInt(PreferenceKeys.PLAYER_LAST_SCORE));
    }

    [Fact]
    public void Using_a_booster_that_is_not_owned_clamps_the_count_counts_the_use_and_unlocks_it()
    {
        using var host = Boot();
        var data = Service<PlayerDataService>();
        Assert.Equal(GameController.Booster.Reroll, data.GetRandomUnlockedBooster());

        data.AddBooster(GameController.Booster.Hammer, -1);
        Assert.Equal(0, data.BoosterCount(GameController.Booster.Hammer));
        Assert.Equal(1, data.BoosterUseCount(GameController.Booster.Hammer));
        Assert.True(data.IsBoosterUnlocked(GameController.Booster.Hammer));
        Assert.Contains(host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith("Hammer booster is less than zero."));
        Assert.Equal(1, Store(host).GetInt("player_booster_use_count_Hammer"));
        Assert.Equal(1, Store(host).GetInt("player_booster_availability_Hammer"));
        Assert.Equal(GameController.Booster.Hammer, data.GetRandomUnlockedBooster());
    }

    [Fact]
    public void A_booster_count_stored_at_the_largest_int_stays_there_when_one_is_added()
    {
        using var host = Boot(store => store.SetInt("player_booster_Reroll", int.MaxValue));
        var data = Service<PlayerDataService>();
        data.AddBooster(GameController.Booster.Reroll, 1);
        Assert.Equal(int.MaxValue, data.BoosterCount(GameController.Booster.Reroll));
        Assert.Equal(int.MaxValue, Store(host).GetInt("player_booster_Reroll"));
    }

    [Theory]
    [InlineData(11, 61, 86401, true)]
    [InlineData(10, 61, 86401, false)]
    [InlineData(11, 60, 86401, false)]
    [InlineData(11, 61, 86400, false)]
    public void Rate_us_needs_more_than_10_destroys_a_minute_after_the_tutorial_and_a_day_after_the_last_offer(
        int destroys, int sinceTutorial, int sinceLastOffer, bool expected)
    {
        using var host = Boot(store => store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done));
        var data = Service<PlayerDataService>();
        var now = TimeUtils.GetTimestamp("s");
        data.TotalDestroys = destroys;
        Service<TutorialService>().TutorialOverTimeStamp = now - sinceTutorial;
        data.ShowRateUsTimeStamp = now - sinceLastOffer;
        Assert.Equal(expected, data.CanShowRateUs());
        data.IsGameRated = true;
        Assert.False(data.CanShowRateUs());
    }

    [Fact]
    public void Level_started_count_resets_the_session_count_and_first_launch_is_stored_inverted()
    {
        using var host = Boot();
        var data = Service<PlayerDataService>();
        data.LevelSessionCount = 3;
        data.LevelStartedCount = 2;
        Assert.Equal(0, data.LevelSessionCount);
        Assert.Equal(2, Store(host).GetInt(PreferenceKeys.LEVEL_COUNT));

        data.IsFirstLaunch = false;
        Assert.Equal(1, Store(host).GetInt(PreferenceKeys.IS_FIRST_LAUNCH));
    }

    [Fact]
    public void The_board_text_is_written_exactly_and_a_board_without_a_chip_reloads_without_one()
    {
        const string example = "{\"boardHoldersData\":[{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,2,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]}],\"spawnChipData\":{\"rings\":[-1,0,-1,-1]}}";
        using (var host = Boot(store => store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, example)))
        {
            var data = Service<PlayerDataService>();
            Assert.Equal(2, data.GameBoardData.boardHoldersData[1].rings[2]);
            Assert.Equal(new[] { -1, 0, -1, -1 }, data.GameBoardData.spawnChipData!.rings);
            data.SaveGameBoardData();
            Assert.Equal(example, Store(host).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
            Assert.Empty(DamagedCopies(host));
        }

        foreach (var noChip in new[] { "{\"rings\":[]}", "{\"rings\":[-1,-1,-1,-1]}", "null" })
        {
            using var host = Boot(store => store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, example.Replace("{\"rings\":[-1,0,-1,-1]}", noChip)));
            Assert.Null(Service<PlayerDataService>().GameBoardData.spawnChipData);
            Assert.Equal(2, Service<PlayerDataService>().GameBoardData.boardHoldersData[1].rings[2]);
        }
    }

    public static TheoryData<string, string> DamagedBoards => new()
    {
        { "not json", "board!" },
        { "truncated", _emptyBoard[..40] },
        { "eight holders", "{\"boardHoldersData\":[" + string.Join(",", Enumerable.Repeat(EMPTY_RECORD, 8)) + "]}" },
        { "three slots", "{\"boardHoldersData\":[" + string.Join(",", Enumerable.Repeat("{\"rings\":[1,1,1]}", 9)) + "]}" },
        { "text in a slot", "{\"boardHoldersData\":[" + string.Join(",", Enumerable.Repeat("{\"rings\":[-1,\"2\",-1,-1]}", 9)) + "]}" },
        { "short chip", _emptyBoard.Replace("{\"rings\":[]}", "{\"rings\":[1]}") },
        { "no holders", "{\"spawnChipData\":{\"rings\":[]}}" },
        { "array", "[]" },
        { "a holder key that is a lone surrogate", "{\"boardHoldersData\":[" + string.Join(",", Enumerable.Repeat("{\"rings\":[-1,-1,-1,-1],\"\\ud800\":1}", 9)) + "]}" },
        { "a chip key that is a lone surrogate", _emptyBoard.Replace("{\"rings\":[]}", "{\"rings\":[],\"\\udc00\":[]}") },
    };

    [Theory]
    [MemberData(nameof(DamagedBoards))]
    public void A_board_that_cannot_be_read_is_kept_aside_and_replaced_by_an_empty_board(string what, string stored)
    {
        using var host = Boot(store => store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, stored));
        Assert.Equal(_emptyBoard, Store(host).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
        Assert.True(Warned(host, "\"level_game_board_data\""), what);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(DamagedCopies(host))));
    }

    [Fact]
    public void Colours_outside_the_palette_become_empty_slots_and_the_rest_of_the_board_stays()
    {
        var records = new[] { "[-1,7,2,-1]", "[-1,-5,1,0]", "[-1,1.5,1,0]", "[-1,99999999999,0,-1]", "[3,0,0,0,4]" }
            .Concat(Enumerable.Repeat("[-1,-1,-1,-1]", 4))
            .Select(rings => "{\"rings\":" + rings + "}");
        var stored = "{\"boardHoldersData\":[" + string.Join(",", records) + "],\"spawnChipData\":{\"rings\":[-1,6,-1,-1]}}";
        using var host = Boot(store => store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, stored));

        var board = Service<PlayerDataService>().GameBoardData;
        Assert.Equal(new[] { -1, -1, 2, -1 }, board.boardHoldersData[0].rings);
        Assert.Equal(new[] { -1, -1, 1, 0 }, board.boardHoldersData[1].rings);
        Assert.Equal(new[] { -1, -1, 1, 0 }, board.boardHoldersData[2].rings);
        Assert.Equal(new[] { -1, -1, 0, -1 }, board.boardHoldersData[3].rings);
        Assert.Equal(new[] { 3, 0, 0, 0 }, board.boardHoldersData[4].rings);
        Assert.Null(board.spawnChipData);
        Assert.True(Warned(host, "outside the 6 colours"));
        Assert.Single(DamagedCopies(host));
        Assert.StartsWith("{\"boardHoldersData\":[{\"rings\":[-1,-1,2,-1]}", Store(host).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
    }

    [Fact]
    public void A_stored_level_beyond_the_level_list_continues_at_the_last_level()
    {
        using var host = Boot(store => store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 99));
        var data = Service<PlayerDataService>();
        var levels = App.GetSettings().GameSettings.levels;
        Assert.Equal(levels.Length, data.LevelNumber);
        Assert.Equal(levels[^1].CompleteProgress, data.LevelProgressNext);
        Assert.True(Warned(host, "level 99"));
    }

    private const string R = "{\"rings\":[-1,-1,-1,-1]}";

    private static string Board(params string[] records) => "{\"boardHoldersData\":[" + string.Join(",", records) + "]}";

    private static string[] Holders(string first, int count = 9) => [first, .. Enumerable.Repeat(R, count - 1)];

    public static TheoryData<string, string, BoardTextStatus, string> BoardTexts => new()
    {
        { "not an object", "[]", BoardTextStatus.Damaged, "it is not a JSON object" },
        { "no holders", "{}", BoardTextStatus.Damaged, "it has no \"boardHoldersData\" array" },
        { "holders not an array", "{\"boardHoldersData\":5}", BoardTextStatus.Damaged, "it has no \"boardHoldersData\" array" },
        { "eight holders", Board(Holders(R, 8)), BoardTextStatus.Damaged, "\"boardHoldersData\" holds 8 holders instead of 9" },
        { "ten holders", Board(Holders(R, 10)), BoardTextStatus.Repaired, "" },
        { "a holder that is not an object", Board(Holders("5")), BoardTextStatus.Damaged, "holder 0: not an object with a \"rings\" array" },
        { "a holder without slots", Board(Holders("{\"rings\":[]}")), BoardTextStatus.Damaged, "holder 0: \"rings\" holds 0 slots instead of 4" },
        { "a holder with three slots", Board(Holders("{\"rings\":[1,1,1]}")), BoardTextStatus.Damaged, "holder 0: \"rings\" holds 3 slots instead of 4" },
        { "a holder with five slots", Board(Holders("{\"rings\":[-1,1,-1,-1,1]}")), BoardTextStatus.Repaired, "" },
        { "a slot that is not a number", Board(Holders("{\"rings\":[-1,\"1\",-1,-1]}")), BoardTextStatus.Damaged, "holder 0: slot 1 is not a number" },
        { "a colour the game does not have", Board(Holders("{\"rings\":[-1,99,-1,-1]}")), BoardTextStatus.Repaired, "" },
        { "a whole board", Board(Holders("{\"rings\":[0,1,2,3]}")), BoardTextStatus.Read, "" },
        { "a damaged chip", Board(Holders(R))[..^1] + ",\"spawnChipData\":7}", BoardTextStatus.Damaged, "spawn chip: not an object with a \"rings\" array" },
        { "an empty chip", Board(Holders(R))[..^1] + ",\"spawnChipData\":{\"rings\":[]}}", BoardTextStatus.Read, "" },
        { "nested too deep", Board(Holders("[[[[[[[[[[]]]]]]]]]]")), BoardTextStatus.Damaged, "it is not valid JSON (" },
        // The holders read before the bad key must not stay on the board.
        { "an escaped lone surrogate as a later holder's key", Board([.. Holders("{\"rings\":[0,1,2,3]}", 5), "{\"\\ud800\":[0,1,2,3]}", R, R, R]), BoardTextStatus.Damaged, "it is not valid JSON (" },
        { "a holder key that is a lone surrogate", Board(Holders("{\"rings\":[-1,-1,-1,-1],\"\\ud800\":1}")), BoardTextStatus.Damaged, "it is not valid JSON (" },
        { "a top key that is a lone surrogate", Board(Holders(R))[..^1] + ",\"\\udfff\":1}", BoardTextStatus.Damaged, "it is not valid JSON (" },
        { "a raw lone surrogate outside a string", Board(Holders(R))[..^1] + ",\"spawnChipData\":\ud800}", BoardTextStatus.Damaged, "it is not valid JSON (" },
    };

    [Theory]
    [MemberData(nameof(BoardTexts))]
    public void A_board_text_is_read_repaired_or_found_damaged_with_the_reason(string what, string text, BoardTextStatus status, string problem)
    {
        var read = GameBoardText.Read(text, 4, 6, out var board, out var reason);
        Assert.True(status == read, $"{what}: {read} ({reason})");
        Assert.StartsWith(problem, reason);
        Assert.Equal(problem.Length == 0, reason.Length == 0);
        if (status == BoardTextStatus.Damaged)
        {
            Assert.All(board.boardHoldersData, record => Assert.True(record.IsEmpty));
        }
        else
        {
            Assert.Null(board.spawnChipData);
            Assert.Equal(text.Contains("[0,1,2,3]") ? new[] { 0, 1, 2, 3 } : text.Contains("[-1,1,") ? new[] { -1, 1, -1, -1 } : new[] { -1, -1, -1, -1 },
                board.boardHoldersData[0].rings);
        }
    }

    [Fact]
    public void A_board_text_with_a_lone_surrogate_is_damaged_and_gives_an_empty_board()
    {
        // Made here: the rows of a theory are written out and lose a lone surrogate on the way.
        var text = Board(Holders("{\"rings\":[0,1,2,3]}" + '\uD800'));
        Assert.Equal(BoardTextStatus.Damaged, GameBoardText.Read(text, 4, 6, out var board, out var reason));
        Assert.StartsWith("it is not valid JSON (", reason);
        Assert.All(board.boardHoldersData, record => Assert.True(record.IsEmpty));
    }

    /// <summary>Colours past 9 (settings with more colours) are written in full, like the one-digit ones.</summary>
    [Theory]
    [InlineData(new[] { 0, 9, -1, 3 }, new[] { -1, 9, 0, -1 }, "[0,9,-1,3]")]
    [InlineData(new[] { 1, -1, 2, 1 }, new[] { -1, 1, 5, -1 }, "[1,-1,2,1]")]
    [InlineData(new[] { 10, 12, -1, 25 }, new[] { 11, -1, 100, -1 }, "[10,12,-1,25]")]
    public void A_board_text_written_reads_back_as_the_same_board(int[] holder, int[] chip, string holderText)
    {
        var written = new GameBoardData { spawnChipData = new RingsProgressData { rings = chip } };
        written.boardHoldersData[4].rings = holder;
        var text = GameBoardText.Write(written);
        Assert.Contains("{\"rings\":" + holderText + "}", text);

        Assert.Equal(BoardTextStatus.Read, GameBoardText.Read(text, 4, 101, out var read, out var problem));
        Assert.Equal("", problem);
        Assert.Equal(holder, read.boardHoldersData[4].rings);
        Assert.Equal(chip, read.spawnChipData!.rings);
        Assert.Equal(text, GameBoardText.Write(read));
    }

    [Theory]
    [InlineData(nameof(PlayerDataService.LevelNumber), PreferenceKeys.PLAYER_LAST_LEVEL, NotificationType.GameScreenUpdateLevelNumber)]
    [InlineData(nameof(PlayerDataService.LevelProgress), PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, NotificationType.UpdatedLevelProgress)]
    [InlineData(nameof(PlayerDataService.TotalDestroys), PreferenceKeys.TOTAL_DESTROYS, null)]
    [InlineData(nameof(PlayerDataService.PlayerMoves), PreferenceKeys.PLAYER_LAST_MOVE, null)]
    [InlineData(nameof(PlayerDataService.ChipsCreated), PreferenceKeys.PLAYER_CHIPS_CREATED, null)]
    public void A_progress_value_is_stored_as_it_is_set_and_announced_where_the_screen_shows_it(string property, string key, NotificationType? announced)
    {
        using var host = Boot();
        var data = Service<PlayerDataService>();
        var seen = Record(NotificationType.GameScreenUpdateLevelNumber, NotificationType.UpdatedLevelProgress);
        typeof(PlayerDataService).GetProperty(property)!.SetValue(data, 3);
        Assert.Equal(3, Store(host).GetInt(key));
        Assert.Equal(announced is { } type ? new[] { type } : Array.Empty<NotificationType>(), seen);
    }

    [Fact]
    public void Boosters_added_are_stored_announced_and_counted_as_used_only_when_spent()
    {
        using var host = Boot();
        var data = Service<PlayerDataService>();
        var seen = Record(NotificationType.GameScreenUpdateBoosterCount);
        data.AddBooster(GameController.Booster.Reroll, 0);
        data.AddBooster(GameController.Booster.Reroll, 1);
        data.AddBooster(GameController.Booster.Reroll, -1);
        Assert.Equal(0, data.BoosterCount(GameController.Booster.Reroll));
        Assert.Equal(1, data.BoosterUseCount(GameController.Booster.Reroll));
        Assert.Equal(0, Store(host).GetInt("player_booster_Reroll", -1));
        Assert.Equal(3, seen.Count);
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(host.LogCapture.Entries, e => e.Message.EndsWith("Reroll booster count = 0.", StringComparison.Ordinal));
    }
}
