using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;

namespace Concentric.WindowTests;

public sealed class GameWindowTests : IDisposable
{
    /// <summary>Holders 1 and 7 hold a medium ring of colour 2; the chip is one more, and holder 0 already has a medium ring.</summary>
    private const string COLUMN_BOARD =
        "{\"boardHoldersData\":[{\"rings\":[-1,-1,0,-1]},{\"rings\":[-1,-1,2,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,-1]},{\"rings\":[-1,-1,2,-1]},{\"rings\":[-1,-1,-1,-1]}],\"spawnChipData\":{\"rings\":[-1,-1,2,-1]}}";

    /// <summary>Every holder full but holder 8's small slot; the chip fills it without making a line: the last drop.</summary>
    private const string NEARLY_FULL_BOARD =
        "{\"boardHoldersData\":[{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},"
        + "{\"rings\":[-1,3,4,5]},{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},"
        + "{\"rings\":[-1,0,1,2]},{\"rings\":[-1,3,4,5]},{\"rings\":[-1,-1,4,5]}],\"spawnChipData\":{\"rings\":[-1,3,-1,-1]}}";

    /// <summary>A game under way on level 2: the chip, a small ring of colour 1, completes row 1 on holder 5.</summary>
    private const string MID_GAME_BOARD =
        "{\"boardHoldersData\":[{\"rings\":[-1,0,-1,3]},{\"rings\":[-1,-1,2,-1]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,1,-1,2]},{\"rings\":[-1,1,3,-1]},{\"rings\":[-1,-1,0,-1]},"
        + "{\"rings\":[-1,2,-1,-1]},{\"rings\":[-1,-1,-1,1]},{\"rings\":[-1,3,0,-1]}],\"spawnChipData\":{\"rings\":[-1,1,-1,-1]}}";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-game-window-" + Guid.NewGuid().ToString("N"));
    private readonly string _shots = Path.Combine(DesktopProgram.RepositoryRoot(), "TestResults", "screenshots");

    public GameWindowTests()
    {
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(_shots);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static Vector2 HolderCenter(int id) =>
        GameSceneLayout.Board.Center + new Vector2((id % 3 - 1) * GameSceneLayout.HOLDER_SPACING, (id / 3 - 1) * GameSceneLayout.HOLDER_SPACING);

    private static Vector2 Spawn => GameSceneLayout.SpawnArea.Center;

    /// <summary>A point on a ring's band: its outer radius less half its band, right of the centre.</summary>
    private static Vector2 OnRing(Vector2 center, int slot) =>
        center + new Vector2(BoardTemplates.Rings[slot].Diameter / 2f - BoardTemplates.Rings[slot].Thickness / 2f, 0f);

    private string Store(string data, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = StoreCommand.Run(args.Concat(new[] { "--data-dir", data }).ToArray(), output, error);
        Assert.True(code == 0, $"store {string.Join(' ', args)}: exit {code} {error}");
        return output.ToString().Trim();
    }

    private string Stage(string name, string? board)
    {
        var data = Path.Combine(_folder, name);
        Store(data, "set", PreferenceKeys.IS_GDPR_APPLIED, "int", "1");
        if (board != null)
        {
            Store(data, "set", PreferenceKeys.TUTORIAL_STAGE, "int", "4");
            Store(data, "set", PreferenceKeys.PLAYER_LAST_LEVEL, "int", "4");
            Store(data, "set", PreferenceKeys.LEVEL_GAME_BOARD_DATA, "string", board);
        }

        return data;
    }

    private void Play(string data, params string[] script)
    {
        var path = Path.Combine(data, "script.txt");
        File.WriteAllLines(path, script);
        var result = DesktopProgram.RunWindowed("--script", path, "--data-dir", data, "--windowed", "540x960", "--seed", "3");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
    }

    [DisplayFact]
    public void A_digit_key_drops_the_chip_a_refused_key_changes_nothing_and_the_store_keeps_what_the_rules_did()
    {
        var data = Stage("keys", COLUMN_BOARD);
        // 1 is holder 0, whose medium slot is taken; 5 is the centre, which completes column 1.
        Play(data, "waitfor game", "key Alpha1", "wait 0.5", "key Alpha5", "wait 1", "quit");

        var board = GameBoardText.Read(Store(data, "get", PreferenceKeys.LEVEL_GAME_BOARD_DATA), 4, 6, out var saved, out var problem);
        Assert.True(board == BoardTextStatus.Read, problem);
        Assert.Equal(new[] { -1, -1, 0, -1 }, saved.boardHoldersData[0].rings);
        Assert.All(new[] { 1, 4, 7 }, id => Assert.Equal(new[] { -1, -1, -1, -1 }, saved.boardHoldersData[id].rings));
        Assert.NotNull(saved.spawnChipData);
        Assert.Equal(("3", "1", "1"), (Store(data, "get", PreferenceKeys.PLAYER_LAST_SCORE), Store(data, "get", PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS),
            Store(data, "get", PreferenceKeys.PLAYER_LAST_MOVE)));
    }

    [DisplayFact]
    public void The_game_scene_in_both_themes_the_tutorial_a_game_under_way_a_held_chip_and_a_lost_board()
    {
        var settings = GameSettingsFromContent();
        foreach (var dark in new[] { false, true })
        {
            var theme = Theme.For(dark);
            var name = dark ? "dark" : "light";
            var holder = dark ? settings.darkThemeHolderColor : settings.holderColor;
            string Shot(string what) => Path.Combine(_shots, $"game-{what}-{name}.png");

            var fresh = Stage("tutorial-" + name, null);
            // The theme is switched once the game runs: the rings on the board and the chip follow it.
            Play(fresh, "waitfor game", $"theme {name}", "frames 2", $"screenshot {Shot("tutorial")}", "quit");
            var tutorial = Png.Load(Shot("tutorial"));
            Pixels.AssertColorAt(tutorial, OnRing(HolderCenter(1), 2), settings.GetRingColor(2, dark), "the tutorial's ring on holder 1");
            Pixels.AssertColorAt(tutorial, HolderCenter(0), holder, "an empty holder");
            Pixels.AssertColorAt(tutorial, new Vector2(20f, 1000f), Pixels.Backdrop(theme, new Vector2(20f, 1000f)), "the background beside the board");

            var mid = Stage("mid-" + name, MID_GAME_BOARD);
            foreach (var (key, value) in new[] { (PreferenceKeys.PLAYER_LAST_LEVEL, 2), (PreferenceKeys.PLAYER_LAST_SCORE, 57), (PreferenceKeys.PLAYER_BEST_SCORE, 120),
                (PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 6),
                (PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, GameController.Booster.Reroll), 2),
                (PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, GameController.Booster.Reroll), 1) })
            {
                Store(mid, "set", key, "int", value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // 6 is holder 5: the drop clears row 1's small rings and scores three.
            Play(mid, "waitfor game", $"theme {name}", "frames 2", "key Alpha6", "wait 1.5", $"screenshot {Shot("midgame")}", "quit");
            var midGame = Png.Load(Shot("midgame"));
            Pixels.AssertColorAt(midGame, OnRing(HolderCenter(0), 3), settings.GetRingColor(3, dark), "holder 0's large ring");
            Pixels.AssertColorAt(midGame, OnRing(HolderCenter(4), 2), settings.GetRingColor(3, dark), "holder 4's medium ring, which stays");
            Pixels.AssertColorAt(midGame, OnRing(HolderCenter(4), 1), holder, "holder 4's small ring, cleared with row 1");
            Assert.Equal(("60", "7"), (Store(mid, "get", PreferenceKeys.PLAYER_LAST_SCORE), Store(mid, "get", PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS)));

            var game = Stage("game-" + name, NEARLY_FULL_BOARD);
            Play(game, "waitfor game", $"theme {name}", "frames 2", $"screenshot {Shot("board")}",
                $"down {Spawn.X} {Spawn.Y}", "wait 1.6", $"screenshot {Shot("hold")}", $"up {Spawn.X} {Spawn.Y}",
                "wait 0.5", "key Alpha9", "wait 1", $"screenshot {Shot("lost")}", "quit");
            var board = Png.Load(Shot("board"));
            Pixels.AssertColorAt(board, OnRing(HolderCenter(1), 3), settings.GetRingColor(5, dark), "holder 1's large ring");
            Pixels.AssertColorAt(board, OnRing(Spawn, 1), settings.GetRingColor(3, dark), "the chip's small ring");

            // Only holder 8 takes the chip: its glow shows in the gap beside it, not beside holder 6.
            var hold = Png.Load(Shot("hold"));
            var beside = new Vector2(GameSceneLayout.HOLDER_GAP / 4f + GameSceneLayout.HOLDER_SIZE / 2f, 0f);
            var glow = Mix(Pixels.Backdrop(theme, HolderCenter(8) - beside), theme.Accent, BoardHolder.GLOW_ALPHA);
            Pixels.AssertColorAt(hold, HolderCenter(8) - beside, glow, "the glow left of holder 8", 12);
            Pixels.AssertColorAt(hold, HolderCenter(6) + beside, Pixels.Backdrop(theme, HolderCenter(6) + beside), "no glow right of holder 6");

            var lost = Png.Load(Shot("lost"));
            // The lost board is under the lose dialog.
            Pixels.AssertColorAt(lost, new Vector2(300f, 1264f), theme.Accent, "the lose dialog's play-again button");
            Assert.Equal("1", Store(game, "get", PreferenceKeys.PLAYER_LAST_LEVEL));
        }
    }

    private static Color Mix(Color under, Color over, float alpha) =>
        new(under.R + (over.R - under.R) * alpha, under.G + (over.G - under.G) * alpha, under.B + (over.B - under.B) * alpha);

    private static GameSettings GameSettingsFromContent() =>
        System.Text.Json.JsonSerializer.Deserialize<GameSettings>(
            File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json")), SettingsAssetLoader.JsonOptions)!;
}
