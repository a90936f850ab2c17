using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Tests.Game;

/// <summary>
/// The board is written at the end of a frame that changed it, however often it changed, and before the
/// store saves; a pause or a quit that comes before the frame's end writes it too. A drop's notifications
/// keep their order meanwhile.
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
    public void A_key_drop_that_completes_a_level_publishes_in_order_with_the_second_progress_inside_the_first()
    {
        using var game = GameFixture.Start(ROW);
        game.Data.LevelProgress = game.Data.LevelProgressNext - 1;
        var seen = game.Record(NotificationType.UpdatedLevelProgress, NotificationType.LevelComplete, NotificationType.GameScreenUpdateLevelNumber,
            NotificationType.GameScreenUpdateLevelProgress, NotificationType.ShowView);

        Assert.True(game.Keys.DropOn(1));

        // The record hears each notification after the game's own handlers, so one published while another is
        // handled comes before it: the progress completes the level, whose handling publishes the level number,
        // the carried-over progress (redrawn, not completing again) and the new colour's dialog; then the bar.
        Assert.Equal(new[]
        {
            "GameScreenUpdateLevelNumber", "GameScreenUpdateLevelProgress", "UpdatedLevelProgress", "ShowView NewColorDialog", "LevelComplete",
            "GameScreenUpdateLevelProgress", "UpdatedLevelProgress",
        }, seen.Select(n => n.Payload is ShowViewNotificationParams view ? "ShowView " + view.ViewName : n.Type.ToString()));
        Assert.Equal((2, 0), (game.Data.LevelNumber, game.Data.LevelProgress));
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
