using Concentric.Audio;
using Concentric.Core;

namespace Concentric.Tests.Game;

public class GameSoundTests
{
    private static List<string> Playing() =>
        ((SoundService)App.Get(typeof(SoundService))!).BusySources.Select(source => source.Clip?.Name ?? "").ToList();

    [Fact]
    public void A_drop_taken_a_drop_refused_and_a_level_completed_each_have_their_sound()
    {
        using var game = GameFixture.Start(".... ..1. .... | .... .... .... | .... .... .... ..2.");

        game.Drag(game.HolderPoint(1));
        Assert.Equal(new[] { Sounds.DropRefused }, Playing());

        // Released beside the board, the chip goes back without a sound of refusal.
        game.Host.AdvanceTime(1);
        game.Drag(new System.Numerics.Vector2(40f, 1000f));
        Assert.Empty(Playing());

        game.WaitForChip();
        game.Drag(game.HolderPoint(0));
        Assert.Equal(new[] { Sounds.RingPlaced }, Playing());

        game.Host.AdvanceTime(1);
        game.Data.LevelProgress = game.Data.LevelProgressNext;
        Assert.Contains(Sounds.LevelCompleted, Playing());
    }

    [Fact]
    public void The_last_level_completed_again_and_again_stays_quiet()
    {
        using var game = GameFixture.Start(".... ..1. .... | .... .... .... | .... .... .... ..2.", level: 4);
        game.Data.LevelNumber = game.Settings.levels.Length;
        game.Host.AdvanceTime(1);
        var completed = game.Data.LevelCompletedCount;

        game.Data.LevelProgress = game.Data.LevelProgressNext;
        Assert.Equal(completed + 1, game.Data.LevelCompletedCount);
        Assert.DoesNotContain(Sounds.LevelCompleted, Playing());
    }
}
