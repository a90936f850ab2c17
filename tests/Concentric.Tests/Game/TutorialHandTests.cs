/*
 * Checks the tutorial's drag animation against a timetable of positions, sizes and alphas, and
 * checks how it is set up, reset and destroyed. xUnit builds a new instance for each test case, so
 * a case gets its own game and a hand started afresh in the constructor. Timed cases step the game
 * to a frame and compare the hand and its ghost rings with the holder and spawn points taken at
 * the start.
 */
using System.Numerics;
using Concentric.Content;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Tests.Game;

/// <summary>
/// The tutorial's hand, phase by phase: to the chip, press, carry the ghost rings onto the holder, let go,
/// the ghost fades, everything goes back and the ghost shows again; then the same once more.
/// </summary>
public sealed class TutorialHandTests : IDisposable
{
    private readonly GameFixture _game = GameFixture.Start(stage: TutorialStage.DoubleLine);
    private readonly DragRingAnimation _hand;
    private readonly Vector2 _holder;
    private readonly Vector2 _spawner;
    /// <summary>
    /// Frames stepped so far since the hand was started in the constructor; StepTo alone moves it
    /// on.
    /// </summary>
    private int _frames;

    public TutorialHandTests()
    {
        _hand = _game.Controller.TutorialAnimation!;
        _holder = _game.HolderPoint(TutorialService.TUTORIAL_HOLDER_ID);
        _spawner = _game.SpawnPoint;
        // The times in Phases count from this call, so no frame may be stepped between it and the
        // first StepTo.
        _hand.Play();
    }

    public void Dispose() => _game.Dispose();

    public enum Place { Holder, Spawner, Between }

    /// <summary>Where the hand and the ghost are, its size and the ghost's alpha, at a time since the start (30 frames a second).</summary>
    public static TheoryData<double, Place, float, Place, float> Phases => new()
    {
        // time, hand, hand scale, ghost, ghost alpha (-1: between 0 and 0.6)
        { 0.4, Place.Between, 1f, Place.Spawner, 0.6f },
        { 0.9, Place.Spawner, 1f, Place.Spawner, 0.6f },
        { 1.2, Place.Spawner, -1f, Place.Spawner, 0.6f },
        { 1.5, Place.Spawner, DragRingAnimation.PRESSED_SCALE, Place.Spawner, 0.6f },
        { 2.0, Place.Between, DragRingAnimation.PRESSED_SCALE, Place.Between, 0.6f },
        { 2.5, Place.Holder, DragRingAnimation.PRESSED_SCALE, Place.Holder, 0.6f },
        { 2.8, Place.Holder, -1f, Place.Holder, 0.6f },
        { 3.1, Place.Holder, 1f, Place.Holder, -1f },
        { 3.6, Place.Holder, 1f, Place.Holder, 0f },
        { 4.1, Place.Holder, 1f, Place.Spawner, -1f },
        // The second round.
        { 4.65, Place.Between, 1f, Place.Spawner, 0.6f },
        { 5.45, Place.Spawner, -1f, Place.Spawner, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void The_hand_shows_the_drag_phase_by_phase(double time, Place hand, float scale, Place ghost, float alpha)
    {
        StepTo(time);
        var at = $"at {time} s";
        AssertPlace(hand, _hand._cursor.Position, "hand " + at);
        // A negative scale marks a moment in the middle of pressing or letting go: the size must
        // lie strictly between the pressed scale and 1, with 0.01 to spare at each end.
        if (scale < 0f)
        {
            Assert.InRange(_hand._cursor.LocalScale.X, DragRingAnimation.PRESSED_SCALE + 0.01f, 0.99f);
        }
        else
        {
            Assert.Equal(scale, _hand._cursor.LocalScale.X, 0.001f);
        }

        // Slots the chip leaves empty have inactive rings, which take no part in the checks; for
        // the chip .01. that leaves slots 1 and 2.
        foreach (var ring in _hand._rings.Where(ring => ring.SceneObject.ActiveSelf))
        {
            AssertPlace(ghost, ring.SceneObject.Position, "ghost " + at);
            if (alpha < 0f)
            {
                // A fade in progress must be off both ends by at least 0.01, so a ghost that is
                // still fully shown or already gone fails here.
                Assert.InRange(ring.image.Color.A, 0.01f, _hand._alpha - 0.01f);
            }
            else
            {
                Assert.Equal(alpha, ring.image.Color.A, 0.001f);
            }
        }

        // Holds in the second-round rows as well, which shows that the animation repeats instead
        // of ending after one drag.
        Assert.True(_hand.IsPlaying);
    }

    [Fact]
    public void The_ghost_shows_the_chip_slot_by_slot_with_a_white_booster_ring()
    {
        // Slot 0 comes out white whatever colour its value 2 would name, while slot 2 takes the
        // settings' colour for its value 3; -1 hides slot 1.
        var chip = new RingsProgressData { rings = new[] { 2, -1, 3 } };
        _hand.Init(chip, _game.Controller.spawner, _game.Board.boardHolders[0].SceneObject);

        // A record shorter than the ghost hides the slots it lacks.
        Assert.Equal(new[] { true, false, true, false }, _hand._rings.Select(ring => ring.SceneObject.ActiveSelf));
        Assert.Equal(Color.White.WithAlpha(_hand._alpha), _hand._rings[0].image.Color);
        Assert.Equal(_game.Settings.GetRingColor(3, false).WithAlpha(_hand._alpha), _hand._rings[2].image.Color);
    }

    [Fact]
    public void A_hand_not_given_its_chip_yet_is_put_back_without_failing()
    {
        // Made straight from the template without Init, so it has no chip, spawner or holder; the
        // reset has to leave the cursor where it is.
        var fresh = _game.Host.Runtime.Templates.Instantiate(TutorialTemplates.DRAG_RING_ANIMATION).GetComponent<DragRingAnimation>()!;
        var before = fresh._cursor.Position;
        fresh.ResetAnimation();
        Assert.Equal(before, fresh._cursor.Position);
        Assert.False(fresh.IsPlaying);
    }

    [Fact]
    public void A_hand_taken_away_stops_playing()
    {
        _hand.Destroy();
        // Playing stops within the Destroy call itself, whereas IsDestroyed is read after a frame
        // has passed.
        Assert.False(_hand.IsPlaying);
        _game.Step();
        Assert.True(_hand.IsDestroyed);

        // A hand that goes with its scene stops its animation too.
        _game.Controller.UpdateTutorialStage(TutorialStage.DoubleLine);
        var next = _game.Controller.TutorialAnimation!;
        Assert.True(next.IsPlaying);
        // Destroys the scene object instead of the component, so the hand has to stop through its
        // owner's removal; the check comes a frame later.
        _game.Host.Runtime.Destroy(next.SceneObject);
        _game.Step();
        Assert.False(next.IsPlaying);
    }

    private void StepTo(double time)
    {
        // Turns a time into a frame number at 30 a second, 0.4 s being frame 12, and steps just
        // the frames not yet run. Within one test the times must therefore not go backwards.
        var frames = (int)Math.Round(time * 30);
        _game.Step(frames: frames - _frames);
        _frames = frames;
    }

    private void AssertPlace(Place place, Vector2 position, string what)
    {
        switch (place)
        {
            case Place.Holder:
                Assert.True(Vector2.Distance(position, _holder) < 0.5f, $"{what}: {position} is not on the holder {_holder}");
                break;
            case Place.Spawner:
                Assert.True(Vector2.Distance(position, _spawner) < 0.5f, $"{what}: {position} is not on the spawn point {_spawner}");
                break;
            default:
                // On the way means at least a tenth of the path from either end and close to the
                // straight line, since the two distances add up to the full length only on it. For
                // a path of 1000 the sum may reach 1000.5, which allows about 16 units of sideways
                // drift at the middle.
                var length = Vector2.Distance(_holder, _spawner);
                var fromHolder = Vector2.Distance(position, _holder);
                var fromSpawner = Vector2.Distance(position, _spawner);
                Assert.True(fromHolder > 0.1f * length && fromSpawner > 0.1f * length && fromHolder + fromSpawner < length + 0.5f,
                    $"{what}: {position} is not on the way between {_holder} and {_spawner}");
                break;
        }
    }
}
