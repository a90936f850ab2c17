/*
 * Exercises the pool of sound sources: which source a sound takes, when it returns, and what
 * stopping, looping and the player's options do to it. Each test runs on its own host, and
 * AdvanceTime moves the clock past a clip's end so that its source can come back. The free and
 * busy lists are compared in order, since a source leaves the free list at the front and returns
 * at the back. Positional sounds are the exception, with an object of their own in place of a pool
 * source.
 */
using System.Numerics;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Audio;

public class SoundServiceTests : IDisposable
{
    private readonly HeadlessHost _host = GameHost.StartRunning();

    private static SoundService Sound => App.Get<SoundService>()!;

    private static GameOptionsService Options => App.Get<GameOptionsService>()!;

    /// <summary>
    /// The clip's own length in seconds, whatever pitch it is played at.
    /// </summary>
    private static float LengthOf(string name) => App.Get<SoundSettings>()!.GetClip(name)!.Length;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Three_sounds_at_once_take_both_seeded_sources_and_one_new_and_come_back_in_order()
    {
        // Copied before anything plays, to keep the starting order for the comparisons below.
        var seeded = Sound.FreeSources.ToList();
        Assert.Equal(2, seeded.Count);

        var played = Enumerable.Range(0, 3).Select(_ => Sound.PlaySound(Sounds.Click, false, false, 1f)!).ToList();

        Assert.Equal(seeded, played.Take(2));
        Assert.DoesNotContain(played[2], seeded);
        Assert.Equal(played, Sound.BusySources);
        Assert.Empty(Sound.FreeSources);
        Assert.All(played, source => Assert.True(source.IsPlaying));
        Assert.All(played, source => Assert.Equal("UI", source.Channel));

        // The extra 0.05 s carries the clock clearly past the clip's end. The waits for a clip's
        // end further down have such a margin as well.
        _host.AdvanceTime(LengthOf(Sounds.Click) + 0.05);
        Assert.Equal(played, Sound.FreeSources);
        Assert.Empty(Sound.BusySources);

        // The source freed first is the next one taken, which leaves the other two in their order.
        Assert.Same(played[0], Sound.PlaySound(Sounds.Combo, false, false, 1f));
        Assert.Equal(played.Skip(1), Sound.FreeSources);
    }

    /// <summary>
    /// Pitch is 1 + progression / 12, a straight line and not a musical scale: step 1 gives
    /// 1.08333, step 6 gives 1.5 and step 12 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(1, 1.0833334f)]
    [InlineData(6, 1.5f)]
    [InlineData(12, 2.0f)]
    public void The_pitch_progression_climbs_a_twelfth_a_step_and_the_clip_frees_after_its_unscaled_length(int progression, float pitch)
    {
        var source = Sound.PlaySoundPitchProgression(Sounds.Combo, progression)!;

        Assert.Equal(pitch, source.Pitch, 5);
        // At pitch 2 the samples would run out after half the length, yet the source must still be
        // busy at nine tenths of it: its release goes by the clip's length alone.
        _host.AdvanceTime(LengthOf(Sounds.Combo) * 0.9);
        Assert.Contains(source, Sound.BusySources);
        _host.AdvanceTime(LengthOf(Sounds.Combo) * 0.1 + 0.05);
        Assert.Contains(source, Sound.FreeSources);
    }

    [Fact]
    public void A_random_pitch_stays_within_its_range_and_spreads_over_it()
    {
        var pitches = Enumerable.Range(0, 300).Select(_ => Sound.PlaySound(Sounds.Click, false, true, 1f)!.Pitch).ToList();

        Assert.All(pitches, pitch => Assert.InRange(pitch, Sound.LowPitchRange, Sound.HighPitchRange));
        // Below 0.92 and above 1.08 lie the outer tenths of the range. With evenly spread draws,
        // 300 of them miss a given tenth with a chance of 0.9 to the power 300, so a failure here
        // points to the spread and not to bad luck.
        Assert.True(pitches.Min() < 0.92f && pitches.Max() > 1.08f, $"pitches from {pitches.Min()} to {pitches.Max()}");
        Assert.Equal(0.9f, Sound.LowPitchRange);
        Assert.Equal(1.1f, Sound.HighPitchRange);
    }

    [Fact]
    public void A_sound_stopped_early_is_free_at_once_and_its_old_end_neither_frees_it_twice_nor_cuts_its_next_sound()
    {
        var first = Sound.PlaySound(Sounds.Combo, false, false, 1f)!;
        var other = Sound.FreeSources.Single();

        Sound.StopSound(first);
        Assert.False(first.IsPlaying);
        // The stopped source queues behind the one that was never used.
        Assert.Equal(new[] { other, first }, Sound.FreeSources);

        _host.AdvanceTime(LengthOf(Sounds.Combo) + 0.05);
        // The moment at which the stopped sound would have ended has now passed, and it must not
        // add the source a second time.
        Assert.Equal(new[] { other, first }, Sound.FreeSources);

        // Taken again, then the first sound's end would have passed while the new one still plays.
        var early = Sound.PlaySound(Sounds.Combo, false, false, 1f)!;
        // The sound before this one took the other source from the front, so this one gets the
        // source that was stopped earlier. GameOver has to be longer than Combo for the last two
        // checks to hold.
        var again = Sound.PlaySound(Sounds.GameOver, false, false, 1f)!;
        Assert.Same(first, again);
        Sound.StopSound(early);
        _host.AdvanceTime(LengthOf(Sounds.Combo) + 0.05);
        Assert.Contains(again, Sound.BusySources);
        Assert.True(again.IsPlaying);
    }

    [Fact]
    public void A_loop_stays_busy_until_stopped_and_then_plays_out_its_clip()
    {
        var loop = Sound.PlaySound(Sounds.Click, true, false, 1f)!;
        _host.AdvanceTime(LengthOf(Sounds.Click) * 4);
        Assert.True(loop.IsPlaying);
        Assert.Contains(loop, Sound.BusySources);

        // StopLoop clears the loop flag and leaves the source playing, unlike StopSound, which
        // silences and frees it at once. The source therefore stays busy through the rest of the
        // current pass.
        Sound.StopLoop(loop);
        Assert.False(loop.Loop);
        _host.AdvanceTime(LengthOf(Sounds.Click) * 0.5);
        Assert.Contains(loop, Sound.BusySources);
        _host.AdvanceTime(LengthOf(Sounds.Click) * 0.5 + 0.05);
        Assert.Contains(loop, Sound.FreeSources);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_handed_out_source_waits_unplayed_and_only_pool_sources_go_back_once()
    {
        var clip = App.Get<SoundSettings>()!.GetClip(Sounds.Click)!;
        var source = Sound.GetSource(clip);
        var second = Sound.GetSource(clip);
        source.Volume = 0.3f;
        source.Pitch = 1.4f;
        Sound.FreeSource(source);
        Sound.FreeSource(second);
        // Both sources were freed in order, so the first comes out again. The volume of 0.3 and
        // pitch of 1.4 set on it must not leak into its next use.
        var again = Sound.GetSource(clip);

        Assert.Same(source, again);
        Assert.Equal((1f, 1f, false), (again.Volume, again.Pitch, again.IsPlaying));
        Assert.Same(clip, again.Clip);

        Sound.FreeSource(again);
        // A second release of the same source has to change nothing, and neither may the release
        // of the music source, which does not belong to the pool.
        Sound.FreeSource(again);
        Sound.FreeSource(Sound.MusicSource);
        Assert.Equal(new[] { second, source }, Sound.FreeSources);
        Assert.Equal(Sound.FreeSources.Count, Sound.FreeSources.Distinct().Count());
    }

    [Fact]
    public void Turning_sound_off_refuses_new_sounds_but_lets_a_playing_one_finish()
    {
        var playing = Sound.PlaySound(Sounds.GameOver, false, false, 1f)!;

        Options.Sound = false;
        // A refused sound returns null, so callers must be ready for that from each of the three
        // ways to play one.
        Assert.Null(Sound.PlaySound(Sounds.Click, false, false, 1f));
        Assert.Null(Sound.PlaySound(new SceneObject("Spot"), Sounds.Click, false, 1f));
        Assert.Null(Sound.PlaySoundPitchProgression(Sounds.Combo, 2));
        _host.Step(3);
        Assert.True(playing.IsPlaying);

        Options.Sound = true;
        Assert.NotNull(Sound.PlaySound(Sounds.Click, false, false, 1f));
    }

    [Fact]
    public void Turning_music_off_and_on_starts_the_loop_again_from_its_beginning()
    {
        var music = Sound.MusicSource;
        Assert.Equal((Sounds.Music, true, "Music"), (music.Clip!.Name, music.Loop, music.Channel));
        Assert.True(music.IsPlaying);
        _host.AdvanceTime(2.0);
        Assert.True(music.Time > 1.5f);

        Options.Music = false;
        Assert.False(music.IsPlaying);
        _host.Step(5);
        Options.Music = true;

        Assert.True(music.IsPlaying);
        // No frame is stepped after the option is switched back, so the position can be compared
        // with exactly 0.
        Assert.Equal(0f, music.Time);
    }

    [Fact]
    public void A_name_without_a_clip_plays_nothing_and_logs_nothing()
    {
        _host.LogCapture.Clear();

        Assert.Null(Sound.PlaySound("NoSuchSound", false, false, 1f));
        Assert.Null(Sound.PlaySound(new SceneObject("Spot"), "NoSuchSound", false, 1f));

        // Both sources are still free: the name is looked up without using up a source.
        Assert.Equal(2, Sound.FreeSources.Count);
        Assert.Empty(_host.LogCapture.Entries);
    }

    [Fact]
    public void A_positional_sound_plays_on_its_own_object_at_the_target_and_the_object_goes_at_the_clip_end()
    {
        // The target has no parent, so its local position and rotation are also the ones expected
        // in the scene.
        var target = new SceneObject("Holder") { LocalPosition = new Vector2(300f, 700f), LocalRotation = 30f };

        var source = Sound.PlaySound(target, Sounds.Combo, false, 1.25f)!;

        var holder = source.SceneObject;
        Assert.Equal(SoundService.POSITIONAL_OBJECT_NAME, holder.Name);
        Assert.Equal((new Vector2(300f, 700f), 30f), (holder.Position, holder.LocalRotation));
        Assert.Equal(("Battle", 1f, 5f, 300f, 1.25f, false), (source.Channel, source.SpatialBlend, source.MinDistance, source.MaxDistance, source.Pitch, source.Loop));
        Assert.True(source.IsPlaying);
        Assert.DoesNotContain(source, Sound.BusySources);

        // The object is destroyed along with its source, so a caller must not keep the returned
        // source beyond the clip's end.
        _host.AdvanceTime(LengthOf(Sounds.Combo) + 0.1);
        Assert.True(holder.IsDestroyed);
    }
}
