using System.Globalization;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using Concentric.UI;
using Xunit.Abstractions;
using Player = Concentric.StoreWriter.GamePlayer;

namespace Concentric.Tests.Data;

/// <summary>
/// The game itself, played on its file store in a child process, killed with SIGKILL at random moments.
/// After every kill the store must open without a damaged copy and hold a frame the game had played, no
/// older than the last frame it knew to be on the disk; and the game must start again on what was left,
/// with its board read back and nothing set aside as damaged.
/// </summary>
public class GameKillTests(ITestOutputHelper output)
{
    private const int CYCLES = 12;

    [Fact]
    public void A_game_killed_at_random_moments_starts_again_on_a_whole_store_no_older_than_its_last_save()
    {
        using var host = new HeadlessHost();
        var folder = Path.Combine(host.DataFolder, "game");
        var damaged = Path.Combine(folder, DamagedText.FOLDER_NAME);
        var random = new Random(20270104);
        var lost = new List<int>();
        for (var cycle = 0; cycle < CYCLES; cycle++)
        {
            var (acked, played) = RunAndKill(folder, random);
            string board;
            int stored;
            using (var store = new FilePreferenceStore(folder))
            {
                stored = store.GetInt(Player.FRAME_KEY, 0);
                board = store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, "");
            }

            Assert.False(Directory.Exists(damaged), $"cycle {cycle}: the store was found damaged");
            Assert.True(stored >= acked, $"cycle {cycle}: the store holds frame {stored}, older than frame {acked} that was on the disk");
            Assert.True(stored <= played + 1, $"cycle {cycle}: the store holds frame {stored}, beyond the one frame after {played}");
            Assert.NotEqual("", board);
            lost.Add(played - stored);

            // Every few kills, the game itself starts on what was left.
            if (cycle % 4 == 3)
            {
                StartOn(folder, board);
                Assert.False(Directory.Exists(damaged), $"cycle {cycle}: the game set something aside as damaged");
            }
        }

        output.WriteLine($"{CYCLES} kills; frames played but not on the disk: {string.Join(", ", lost)}");
    }

    /// <summary>Boots the game on the folder, as the next start would, and checks that it plays the stored board.</summary>
    private static void StartOn(string folder, string board)
    {
        using var game = GameHost.Start(options: new HeadlessOptions { DataFolder = folder });
        game.RunUntil(GameHost.IsRunning, 60, "all subsystems Running");
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene is { BuildIndex: Scenes.GAME, IsBuilt: true }, 600, "game scene loaded");
        Assert.DoesNotContain(game.LogCapture.Entries, entry => entry.Level == LogLevel.Error);
        var data = (IPlayerDataService)Concentric.Core.App.GetInjectionBinding(typeof(IPlayerDataService))!;
        Assert.Equal(board, GameBoardText.Write(data.GameBoardData));
    }

    /// <summary>Starts the game, kills it after a random delay, and returns the last frame on the disk and the last played.</summary>
    private static (int Acked, int Played) RunAndKill(string folder, Random random)
    {
        using var process = ChildProcess.Start("Concentric.StoreWriter.dll", folder, Player.ARGUMENT);
        var (acked, played) = (0, 0);
        var firstAck = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            // Only whole lines count: a kill can cut the last one short.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.EndsWith(" .", StringComparison.Ordinal))
                {
                    continue;
                }

                var space = line.IndexOf(' ');
                if (space < 0 || !int.TryParse(line.AsSpan(space + 1, line.Length - space - 3), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    continue;
                }

                if (line.StartsWith("ack ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref acked, n);
                    firstAck.Set();
                }
                else if (line.StartsWith("frame ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref played, n);
                }
            }
        })
        { IsBackground = true };
        reader.Start();

        if (!firstAck.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new InvalidOperationException("The game reported no save: " + process.StandardError.ReadToEnd());
        }

        Thread.Sleep(random.Next(0, 300));
        process.Kill();
        process.WaitForExit();
        reader.Join();
        return (Volatile.Read(ref acked), Volatile.Read(ref played));
    }
}
