/*
 * Plays a removal under different vibration and motion options and looks at its effect. Start
 * writes the options and one booster into the preference store before the game comes up. Two tests
 * then replace the platform's haptics with a recorder before the drag, while the desktop test
 * keeps the platform's own and samples the board's position on each frame. The notation is
 * compared as well, which proves that the removal took place even where no impact is expected.
 */
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Tests.Game;

namespace Concentric.Tests.Audio;

/// <summary>
/// The impact a removal asks for, through real drags in the running game: what the platform's haptics are
/// told under the player's options, and what the desktop's stand-in makes of it, a short shake of the board.
/// </summary>
public class VibrationTests
{
    // Dropping the chip on holder 4 completes row 1.
    private const string ROW = ".... .... .... | .1.. .... .1.. | .... .... ..2. .1..";

    /// <summary>
    /// Notes each impact and does nothing else. The flag from the constructor decides whether the
    /// game sees these haptics as visible motion.
    /// </summary>
    private sealed class RecordingHaptics(bool showsAsMotion) : IHaptics
    {
        public List<HapticImpact> Played { get; } = new();

        public bool ShowsAsMotion => showsAsMotion;

        public void Play(HapticImpact impact) => Played.Add(impact);
    }

    private static GameFixture Start(bool vibration, bool reducedMotion) => GameFixture.Start(ROW, level: 4, seed: store =>
    {
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { Vibration = vibration, ReducedMotion = reducedMotion }.ToJson());
        // One RemoveColor booster, in stock and available, lets a test cause a second removal
        // without another drag.
        store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, GameController.Booster.RemoveColor), 1);
        store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, GameController.Booster.RemoveColor), 1);
    });

    private static IGameOptionsService Options => (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;

    /// <summary>
    /// The impact is played when vibration is on, unless reduced motion is asked for and the
    /// haptics show as motion. With both options on, haptics that do not move the picture still
    /// play (third row) and those that do are held back (fourth row).
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, false, true, false)]
    public void A_removal_asks_for_a_medium_impact_only_with_vibration_on_and_motion_spared_when_asked(bool vibration, bool reducedMotion, bool showsAsMotion, bool played)
    {
        using var game = Start(vibration, reducedMotion);
        var haptics = new RecordingHaptics(showsAsMotion);
        game.Host.Runtime.Platform.Haptics = haptics;
        game.Drag(game.HolderPoint(4));
        Assert.Equal(".... .... .... | .... .... .... | .... .... ..2.", game.Notation());
        Assert.Equal(played ? new[] { HapticImpact.Medium } : Array.Empty<HapticImpact>(), haptics.Played);
    }

    [Fact]
    public void Switching_vibration_on_takes_effect_at_the_next_removal_without_a_restart()
    {
        using var game = Start(vibration: false, reducedMotion: false);
        var haptics = new RecordingHaptics(showsAsMotion: false);
        game.Host.Runtime.Platform.Haptics = haptics;
        game.Drag(game.HolderPoint(4));
        Assert.Empty(haptics.Played);

        Options.Vibration = true;
        // The booster clears the remaining chip of colour 2. One recorded impact afterwards means
        // that the earlier removal, made with vibration off, was not made up for.
        App.Instance.Dispatch(NotificationType.BoosterClick, NotificationParams.Get(GameController.Booster.RemoveColor));
        Assert.Equal(".... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(new[] { HapticImpact.Medium }, haptics.Played);
    }

    /// <summary>
    /// The third row shows that the desktop's haptics count as motion: vibration is on, but reduced
    /// motion keeps the board still.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void On_the_desktop_the_impact_shakes_the_board_a_few_units_for_under_a_fifth_of_a_second(bool vibration, bool reducedMotion, bool shakes)
    {
        using var game = Start(vibration, reducedMotion);
        var board = game.Board.SceneObject;
        var rest = board.Position;
        var offsets = new List<(float Seconds, float Distance)>();
        var seconds = 0f;
        game.Drag(game.HolderPoint(4), everyFrame: () =>
        {
            seconds += (float)game.Host.Options.FrameSeconds;
            offsets.Add((seconds, Vector2.Distance(board.Position, rest)));
        });
        // Time at the end of the drag, from which the length of the shake is measured. The extra
        // frames below give the board time to settle.
        var dropped = seconds;
        for (var i = 0; i < 15; i++)
        {
            game.Step();
            seconds += (float)game.Host.Options.FrameSeconds;
            offsets.Add((seconds, Vector2.Distance(board.Position, rest)));
        }

        Assert.Equal(".... .... .... | .... .... .... | .... .... ..2.", game.Notation());
        // Offsets up to 0.01 count as rest, so rounding is not taken for movement. The same 0.01
        // is added to the upper limit below.
        var moved = offsets.Where(o => o.Distance > 0.01f).ToList();
        if (!shakes)
        {
            Assert.Empty(moved);
            return;
        }

        Assert.NotEmpty(moved);
        Assert.All(moved, o => Assert.InRange(o.Distance, 0.01f, ShakeHaptics.ShakeOf(HapticImpact.Medium).Amplitude + 0.01f));
        Assert.True(moved.Max(o => o.Distance) >= 2f, "a shake the player can see");
        Assert.True(moved[^1].Seconds - dropped < 0.2f, $"the board still moves {moved[^1].Seconds - dropped:0.00} s after the drop");
        // Exact equality: the shake has to put the board back where it was, or repeated removals
        // would make it drift.
        Assert.Equal(rest, board.Position);
    }
}
