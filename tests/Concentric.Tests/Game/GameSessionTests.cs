using System.Reflection;
using Concentric.Data;
using Concentric.Game;
using Booster = Concentric.Game.GameController.Booster;

namespace Concentric.Tests.Game;

/// <summary>The scoring rule and the boosters' spending on the game session alone, over a player's data that only records.</summary>
public class GameSessionTests
{
    /// <summary>A player's data that keeps what is written to it and logs the booster changes.</summary>
    public class RecordingData : DispatchProxy
    {
        public Dictionary<string, object?> Values { get; } = new();

        public List<string> Log { get; } = new();

        public static (IPlayerDataService Data, RecordingData Record) Create()
        {
            var data = Create<IPlayerDataService, RecordingData>();
            return (data, (RecordingData)(object)data);
        }

        public int Int(string name) => Values.TryGetValue(name, out var value) ? (int)value! : 0;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var name = method!.Name;
            if (name.StartsWith("set_", StringComparison.Ordinal))
            {
                Values[name[4..]] = args![0];
                Log.Add(name[4..] + "=" + args[0]);
                return null;
            }

            if (name.StartsWith("get_", StringComparison.Ordinal))
            {
                return Values.TryGetValue(name[4..], out var value) ? value
                    : method.ReturnType.IsValueType ? Activator.CreateInstance(method.ReturnType) : null;
            }

            Log.Add(name + "(" + string.Join(",", args ?? []) + ")");
            return method.ReturnType.IsValueType && method.ReturnType != typeof(void) ? Activator.CreateInstance(method.ReturnType) : null;
        }
    }

    public static TheoryData<int[], string> Drops => new()
    {
        { new[] { 3 }, "score 3 moves 1 progress 1 destroys 1 | told 3x1 | next 2" },
        { new[] { 3, 3 }, "score 9 moves 2 progress 2 destroys 2 | told 3x1 3x2 | next 3" },
        { new[] { 3, 3, 0 }, "score 9 moves 3 progress 2 destroys 2 | told 3x1 3x2 ended | next 1" },
        { new[] { 3, 3, 0, 4 }, "score 13 moves 4 progress 3 destroys 3 | told 3x1 3x2 ended 4x1 | next 2" },
        { new[] { 0, 0 }, "score 0 moves 2 progress 0 destroys 0 | told ended ended | next 1" },
        // 2 × 1 + 5 × 2 + 9 × 3.
        { new[] { 2, 5, 9 }, "score 39 moves 3 progress 3 destroys 3 | told 2x1 5x2 9x3 | next 4" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void Removing_drops_score_their_rings_times_a_combo_that_a_drop_removing_nothing_ends(int[] removed, string expected)
    {
        var (data, record) = RecordingData.Create();
        var session = new GameSession(data);
        var told = new List<string>();
        session.Scored += (rings, combo) => told.Add($"{rings}x{combo}");
        session.ComboEnded += () => told.Add("ended");

        foreach (var rings in removed)
        {
            session.Score(rings);
        }

        Assert.Equal(expected, $"score {record.Int(nameof(IPlayerDataService.PlayerScore))} moves {record.Int(nameof(IPlayerDataService.PlayerMoves))} progress {record.Int(nameof(IPlayerDataService.LevelProgress))} "
            + $"destroys {record.Int(nameof(IPlayerDataService.TotalDestroys))} | told {string.Join(" ", told)} | next {session.ComboMultiplier}");
    }

    [Fact]
    public void A_new_game_starts_the_combo_at_one()
    {
        var (data, _) = RecordingData.Create();
        var session = new GameSession(data);
        session.Score(3);
        session.Score(3);

        session.Start();

        Assert.Equal(1, session.ComboMultiplier);
    }

    [Fact]
    public void A_booster_is_reported_before_it_is_spent_and_listeners_cannot_score_while_told()
    {
        var (data, record) = RecordingData.Create();
        var session = new GameSession(data);
        session.BoosterUsed += booster => record.Log.Add("reported " + booster);

        session.UseBooster(Booster.Hammer);
        Assert.Equal(new[] { "reported Hammer", "AddBooster(Hammer,-1)" }, record.Log);

        session.Scored += (_, _) => session.Score(1);
        Assert.Throws<InvalidOperationException>(() => session.Score(3));
        session.BoosterUsed += _ => session.UseBooster(Booster.Reroll);
        Assert.Throws<InvalidOperationException>(() => session.UseBooster(Booster.Hammer));
        session.ComboEnded += () => session.Score(1);
        Assert.Throws<InvalidOperationException>(() => session.Score(0));
    }
}
