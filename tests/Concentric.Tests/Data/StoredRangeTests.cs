using Concentric.Data;
using Concentric.Game;
using Concentric.Tests.Game;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

/// <summary>
/// Stored numbers outside their range, as a damaged or hand-edited store holds them: what the game reads, and
/// arithmetic that stops at the largest int instead of wrapping.
/// </summary>
public class StoredRangeTests
{
    private const int MAX = int.MaxValue;

    /// <summary>A stored value, and what the service that owns the key reads from it.</summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "player_booster_Hammer", -1, 0 },
        { "player_booster_Reroll", int.MinValue, 0 },
        { "player_booster_use_count_RemoveColor", -5, 0 },
        { PreferenceKeys.PLAYER_LAST_SCORE, -10, 0 },
        { PreferenceKeys.PLAYER_BEST_SCORE, int.MinValue, 0 },
        { PreferenceKeys.TOTAL_DESTROYS, -1, 0 },
        { PreferenceKeys.PLAYER_LAST_LEVEL, 0, 1 },
        { PreferenceKeys.PLAYER_LAST_LEVEL, -7, 1 },
        { PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, -3, 0 },
        { PreferenceKeys.LEVEL_TIME, -100, 0 },
        { PreferenceKeys.CONGRATS_COUNT, -1, 0 },
        { PreferenceKeys.RATE_US_SHOW_COUNT, -1, 0 },
        { PreferenceKeys.LEVEL_COMPLETED_COUNT, int.MinValue, 0 },
        { PreferenceKeys.LEVEL_COUNT, -2, 0 },
        { PreferenceKeys.LEVEL_SESSION_COUNT, -2, 0 },
        { PreferenceKeys.FIRST_LAUNCH_TIMESTAMP, -86400, 0 },
        { PreferenceKeys.SHOW_RATE_US_TIMESTAMP, -1, 0 },
    };

    private static int Read(PlayerDataService data, string key) => key switch
    {
        "player_booster_Hammer" => data.BoosterCount(GameController.Booster.Hammer),
        "player_booster_Reroll" => data.BoosterCount(GameController.Booster.Reroll),
        "player_booster_use_count_RemoveColor" => data.BoosterUseCount(GameController.Booster.RemoveColor),
        PreferenceKeys.PLAYER_LAST_SCORE => data.PlayerScore,
        PreferenceKeys.PLAYER_BEST_SCORE => data.BestScore,
        PreferenceKeys.TOTAL_DESTROYS => data.TotalDestroys,
        PreferenceKeys.PLAYER_LAST_LEVEL => data.LevelNumber,
        PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS => data.LevelProgress,
        PreferenceKeys.LEVEL_TIME => data.LevelTime,
        PreferenceKeys.CONGRATS_COUNT => data.CongratsCount,
        PreferenceKeys.RATE_US_SHOW_COUNT => data.ShowRateUsCount,
        PreferenceKeys.LEVEL_COMPLETED_COUNT => data.LevelCompletedCount,
        PreferenceKeys.LEVEL_COUNT => data.LevelStartedCount,
        PreferenceKeys.LEVEL_SESSION_COUNT => data.LevelSessionCount,
        PreferenceKeys.FIRST_LAUNCH_TIMESTAMP => data.FirstLaunchTimeStamp,
        PreferenceKeys.SHOW_RATE_US_TIMESTAMP => data.ShowRateUsTimeStamp,
        _ => throw new ArgumentException(key),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_outside_its_range_is_read_as_the_nearest_end_with_a_warning_naming_the_key(string key, int stored, int read)
    {
        // Read before the game scene plays on it: the game's own writes would hide the value read.
        using var host = Concentric.Tests.Support.GameHost.Start(h => h.Runtime.Platform.Preferences.SetInt(key, stored));
        host.RunUntil(Concentric.Tests.Support.GameHost.IsRunning, 60, "all subsystems Running");
        Assert.Equal(read, Read(Service<PlayerDataService>(), key));
        var range = StoredRanges.Find(key)!.Value;
        Assert.True(Warned(host, $"The stored \"{key}\" is {stored}, outside {range.Min} to {range.Max}; {read} is used."), $"no warning names {key}");
    }

    [Fact]
    public void Every_stored_number_of_the_table_in_range_is_read_as_it_is_and_warns_of_nothing()
    {
        using var host = Concentric.Tests.Support.GameHost.Start(h =>
        {
            foreach (var range in StoredRanges.All)
            {
                h.Runtime.Platform.Preferences.SetInt(range.Key, range.Key == PreferenceKeys.PLAYER_LAST_LEVEL ? 2 : range.Max);
            }

            h.Runtime.Platform.Preferences.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 5);
        });
        host.RunUntil(Concentric.Tests.Support.GameHost.IsRunning, 60, "all subsystems Running");
        var data = Service<PlayerDataService>();
        Assert.Equal((2, 5, MAX, MAX, MAX), (data.LevelNumber, data.LevelProgress, data.PlayerScore, data.BoosterCount(GameController.Booster.Hammer), data.SessionsCount));
        Assert.DoesNotContain(host.LogCapture.Entries, entry => entry.Message.Contains("The stored", StringComparison.Ordinal));
        Assert.All(StoredRanges.All, range => Assert.True(range.Min <= range.Max && range.Min >= 0, range.Key));
    }

    [Theory]
    [InlineData(1, 1_000_000, 11)] // the target of level 1 is 12: reaching it leaves the level at once
    [InlineData(2, 16, 15)]
    [InlineData(4, 1_000_000, 1_000_000)] // the last level is never left, so its progress grows past the target
    public void Progress_at_or_past_the_target_of_a_level_that_is_not_the_last_is_read_as_one_short_of_it(int level, int stored, int read)
    {
        using var host = Concentric.Tests.Support.GameHost.Start(h =>
        {
            h.Runtime.Platform.Preferences.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, level);
            h.Runtime.Platform.Preferences.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, stored);
        });
        host.RunUntil(Concentric.Tests.Support.GameHost.IsRunning, 60, "all subsystems Running");
        var data = Service<PlayerDataService>();
        Assert.Equal((level, read), (data.LevelNumber, data.LevelProgress));
        Assert.Equal(read, Store(host).GetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS));
        Assert.Equal(read != stored, Warned(host, $"The stored \"{PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS}\" is {stored}, at or past the target"));
    }

    [Fact]
    public void A_removing_drop_at_the_largest_int_leaves_the_score_and_the_counters_there()
    {
        using var game = GameFixture.Start("..1. .... ..1. | .... .... .... | .... .... .... ..1.", level: 4, seed: store =>
        {
            store.SetInt(PreferenceKeys.IS_RATE_GAME, 1);
            store.SetInt(PreferenceKeys.PLAYER_LAST_SCORE, MAX - 1);
            store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, MAX);
            store.SetInt(PreferenceKeys.TOTAL_DESTROYS, MAX);
            store.SetInt(PreferenceKeys.LEVEL_COMPLETED_COUNT, MAX);
        });
        game.Data.PlayerMoves = MAX;
        game.Keys.DropOn(1);
        game.Step(frames: 12);
        Assert.Equal(".... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal((MAX, MAX, MAX, MAX, MAX), (game.Data.PlayerScore, game.Data.BestScore, game.Data.LevelProgress, game.Data.TotalDestroys, game.Data.PlayerMoves));
        Assert.Equal(MAX, game.Data.LevelCompletedCount);
        Assert.Equal((MAX, MAX), (game.Store.GetInt(PreferenceKeys.PLAYER_LAST_SCORE), game.Store.GetInt(PreferenceKeys.TOTAL_DESTROYS)));
    }

    [Fact]
    public void Counters_at_the_largest_int_stay_there_through_a_session()
    {
        var counters = new[]
        {
            PreferenceKeys.SESSIONS_COUNT, PreferenceKeys.LEVEL_SESSION_COUNT, PreferenceKeys.LEVEL_COUNT, PreferenceKeys.LEVEL_TIME,
            PreferenceKeys.CONGRATS_COUNT, "player_booster_use_count_Hammer",
        };
        using var game = GameFixture.Start(".... .... .... | .... .... .... | .... .... .... .1..", level: 4, seed: store =>
        {
            store.SetInt(PreferenceKeys.IS_RATE_GAME, 1);
            foreach (var key in counters)
            {
                store.SetInt(key, MAX);
            }
        });
        game.Data.ChipsCreated = MAX;
        game.Keys.DropOn(0);
        game.WaitForChip();
        Assert.Equal(MAX, game.Data.ChipsCreated);
        game.Step(frames: 70);
        game.Controller.ShowCongratsDialog();
        game.Data.AddBooster(GameController.Booster.Hammer, -1);

        // Counted on the way: the session and the level's session at the start, two seconds of play, a
        // congratulation, a booster used; then a new game counts a level started.
        Assert.All(counters, key => Assert.Equal(MAX, game.Store.GetInt(key)));
        game.Controller.Lose();
        game.Controller.StartGame(GameController.START_NEW);
        Assert.Equal(MAX, game.Store.GetInt(PreferenceKeys.LEVEL_COUNT));
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(MAX, 1, MAX)]
    [InlineData(MAX - 5, 10, MAX)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(-5, 3, -2)]
    public void Adding_saturates_at_the_int_limits(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    [Theory]
    [InlineData(3, 4, 12)]
    [InlineData(MAX, 2, MAX)]
    [InlineData(65536, 65536, MAX)]
    [InlineData(int.MinValue, 2, int.MinValue)]
    [InlineData(-3, 4, -12)]
    public void Multiplying_saturates_at_the_int_limits(int a, int b, int product) => Assert.Equal(product, Saturating.Multiply(a, b));
}
