/*
 * Checks which sounds play after a drop, a lost game and a completed level. Each test starts a
 * game from a board text, acts through drags, keys or the player data, and then reads the busy
 * sources of the sound service. A sound counts while its source is busy, so time is advanced
 * between steps to let the earlier one run out.
 */
using Concentric.Audio;
using Concentric.Core;
using Concentric.UI;

namespace Concentric.Tests.Game;

public class GameSoundTests
{
    private static List<string> Playing() =>
        ((SoundService)App.Get(typeof(SoundService))!).BusySources.Select(source => source.Clip?.Name ?? "").ToList();

    /// <summary>The playing source of a sound: "once" or "looping", then "pitch 1" or "pitch varied".</summary>
    private static string HowPlaying(string sound)
    {
        // Single throws unless exactly one source plays this sound, so a call also proves that it
        // was not started twice.
        var source = ((SoundService)App.Get(typeof(SoundService))!).BusySources.Single(source => source.Clip?.Name == sound);
        return (source.Loop ? "looping" : "once") + (source.Pitch == 1f ? ", pitch 1" : ", pitch varied");
    }

    [Fact]
    public void A_drop_taken_a_drop_refused_and_a_level_completed_each_have_their_sound()
    {
        using var game = GameFixture.Start(".... ..1. .... | .... .... .... | .... .... .... ..2.");

        // The chip's ring 2 needs the same place that ring 1 already takes in holder 1, so the
        // drop is refused. Holder 0 is empty and takes the chip later.
        game.Drag(game.HolderPoint(1));
        Assert.Equal(new[] { Sounds.DropRefused }, Playing());
        Assert.Equal("once, pitch 1", HowPlaying(Sounds.DropRefused));

        // Released beside the board, the chip goes back without a sound of refusal.
        game.Host.AdvanceTime(1);
        game.Drag(new System.Numerics.Vector2(40f, 1000f));
        Assert.Empty(Playing());

        game.WaitForChip();
        game.Drag(game.HolderPoint(0));
        Assert.Equal(new[] { Sounds.RingPlaced }, Playing());
        // A run of drops should not sound like one note repeated.
        Assert.Equal("once, pitch varied", HowPlaying(Sounds.RingPlaced));

        game.Host.AdvanceTime(1);
        // Reaching the target through the player data completes the level without playing it.
        game.Data.LevelProgress = game.Data.LevelProgressNext;
        Assert.Contains(Sounds.LevelCompleted, Playing());
        Assert.Equal("once, pitch 1", HowPlaying(Sounds.LevelCompleted));
    }

    [Fact]
    public void A_lost_game_sounds_once_and_opens_the_lose_dialog()
    {
        // The last drop fills the board without making a line.
        using var game = GameFixture.Start(".012 .345 .012 | .345 .012 .345 | .012 .345 ..45 .3..", level: 4);
        game.Host.AdvanceTime(1);
        // Holder 8 is the one with a gap where the chip carries its ring.
        game.Keys.DropOn(8);
        Assert.Contains(Sounds.GameOver, Playing());
        Assert.Equal("once, pitch 1", HowPlaying(Sounds.GameOver));
        var dialogs = (IDialogsService)App.GetInjectionBinding(typeof(IDialogsService))!;
        Assert.IsType<LoseDialog>(dialogs.GetLastDialog());
    }

    [Fact]
    public void The_last_level_completed_again_and_again_stays_quiet()
    {
        using var game = GameFixture.Start(".... ..1. .... | .... .... .... | .... .... .... ..2.", level: 4);
        // Level numbers start at 1, so the length of the list is the number of the last level.
        game.Data.LevelNumber = game.Settings.levels.Length;
        game.Host.AdvanceTime(1);
        var completed = game.Data.LevelCompletedCount;

        game.Data.LevelProgress = game.Data.LevelProgressNext;
        // Shows that the level really was completed, so the silence checked next is not just a
        // completion that never happened.
        Assert.Equal(completed + 1, game.Data.LevelCompletedCount);
        Assert.DoesNotContain(Sounds.LevelCompleted, Playing());
    }
}
