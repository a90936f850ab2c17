using Concentric.Core;
using Concentric.Game;

namespace Concentric.Bench;

/// <summary>
/// What the greedy bot meets with the level list, the figures the targets were chosen from. First each
/// number of colours is played on its own, endlessly: the share of drops that remove rings and the drops a
/// game lasts. Then whole games are played from level 1 with the authored list: the drops spent in each level,
/// how many games reach it, and how long the last level lasts. The tutorial is skipped: its boards are fixed.
/// </summary>
public static class LevelBenchmark
{
    private const int DROPS_PER_COLOR_COUNT = 30_000;
    private const int GAMES = 200;
    private const int SEED = 17;

    public static void Run()
    {
        var authored = Authored();
        foreach (var colors in authored.Select(level => level.NumberOfColors).Distinct())
        {
            var endless = new[] { new LevelConfig { Id = 1, NumberOfColors = colors, NumberOfSizes = 3, CompleteProgress = int.MaxValue } };
            WithGame(endless, game =>
            {
                game.Play(DROPS_PER_COLOR_COUNT);
                BenchOutput.Print($"colors_{colors}_removing_share", game.Bot.Removing / (double)game.Bot.Drops, "of drops");
                BenchOutput.Print($"colors_{colors}_drops_per_game", DROPS_PER_COLOR_COUNT / (double)Math.Max(1, game.Games), "drops");
            });
        }

        var spent = authored.Select(_ => new List<int>()).ToArray();
        var lastLevel = new List<int>();
        WithGame(null, game =>
        {
            var level = 1;
            var dropsInLevel = 0;
            game.Dropped = at =>
            {
                if (at != level)
                {
                    spent[level - 1].Add(dropsInLevel);
                    (level, dropsInLevel) = (at, 0);
                }

                dropsInLevel++;
            };
            game.Lost = () =>
            {
                if (level == authored.Length)
                {
                    lastLevel.Add(dropsInLevel);
                }

                (level, dropsInLevel) = (1, 0);
            };
            while (game.Games < GAMES)
            {
                game.Play(1);
            }
        });

        for (var i = 0; i < authored.Length - 1; i++)
        {
            BenchOutput.Print($"level_{i + 1}_reached_share", (i == 0 ? GAMES : spent[i - 1].Count) / (double)GAMES, "of games");
            BenchOutput.Print($"level_{i + 1}_median_drops", Median(spent[i]), "drops");
        }

        BenchOutput.Print($"level_{authored.Length}_reached_share", spent[^2].Count / (double)GAMES, "of games");
        BenchOutput.Print($"level_{authored.Length}_median_drops_until_lost", Median(lastLevel), "drops");
    }

    private static LevelConfig[] Authored()
    {
        LevelConfig[] levels = Array.Empty<LevelConfig>();
        WithGame(null, _ => levels = App.GetSettings().GameSettings.levels);
        return levels;
    }

    private static void WithGame(LevelConfig[]? levels, Action<BotGame> play)
    {
        var folder = Path.Combine(Path.GetTempPath(), "concentric-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = new BotGame(folder, SEED, levels, tutorialDone: true);
            play(game);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<int> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
