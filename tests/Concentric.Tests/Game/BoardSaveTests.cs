using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Tests.Game;

/// <summary>
/// The board is written at the end of a frame that changed it, however often it changed, and before the
/// store saves; a pause or a quit that comes before the frame's end writes it too.
/// </summary>
public class BoardSaveTests
{
    private const string ROW = ".0.. .... .0.. | .... .... .... | .... .... .... .0..";
    private const string AFTER = ".... .... .... | .... .... .... | .... .... ....";

    private static string OnDisk(GameFixture game) =>
        new FilePreferenceStore(game.Host.DataFolder).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);

    [Fact]
    public void A_drop_is_written_once_its_frame_ends()
    {
        using var game = GameFixture.Start(ROW);
        game.Step(frames: 2);
        var before = game.Store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);

        // Placed, evaluated, three rings removed and a new chip saved: all in one frame, written at its end.
        Assert.True(game.Keys.DropOn(1));
        Assert.Equal(AFTER, game.Notation());
        Assert.Equal(before, game.Store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));

        game.Step();
        var written = GameBoardText.Write(game.Data.GameBoardData);
        Assert.NotEqual(before, written);
        Assert.Equal(written, game.Store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
        Assert.Equal(written, OnDisk(game));
    }

    [Fact]
    public void A_pause_before_the_frame_ends_writes_the_board()
    {
        using var game = GameFixture.Start(ROW);
        Assert.True(game.Keys.DropOn(1));

        game.Host.Runtime.SetApplicationPaused(true);

        Assert.Equal(GameBoardText.Write(game.Data.GameBoardData), OnDisk(game));
    }

    [Fact]
    public void A_quit_before_the_frame_ends_writes_the_board()
    {
        var game = GameFixture.Start(ROW);
        Assert.True(game.Keys.DropOn(1));
        var chip = game.Data.GameBoardData.spawnChipData!.rings;

        using var again = game.Restart();

        Assert.Equal(AFTER, again.Notation());
        Assert.Equal(chip, again.Data.GameBoardData.spawnChipData!.rings);
    }
}
