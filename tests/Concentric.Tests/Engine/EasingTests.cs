/*
 * Checks the easing functions and keyed curves as plain calculations, then a ClipPlayer that
 * applies such curves to scene objects. The first tests need no host, since Evaluate depends only
 * on its arguments and the keys. The player test steps a HeadlessHost at 30 frames per second, so
 * its expected values are frame counts turned into clip time.
 */
using Concentric.Engine;

namespace Concentric.Tests.Engine;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            Assert.True(float.IsFinite(Easing.Evaluate(ease, t)));
        }
    }

    /// <summary>
    /// OutBounce is checked where its first arc touches the end value: 7.5625 x (1 / 2.75)² = 1.
    /// OutQuad mirrors InQuad, so at 0.5 it gives 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_values(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_past_the_end_before_settling()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_curve_passes_through_its_keys_and_holds_its_ends()
    {
        // The keys are given out of time order, so the curve has to sort them before it can
        // evaluate. Times outside the keys hold the nearest end value, and NaN reads as the first.
        var curve = new EasingCurve(new Keyframe(1f, 4f), new Keyframe(0f, 0f), new Keyframe(0.5f, 2f, 4f, 4f));

        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(4f, curve.Evaluate(1f));
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(4f, curve.Evaluate(9f));
        Assert.Equal(0f, curve.Evaluate(float.NaN));
        Assert.Equal(1f, curve.Length);
    }

    [Fact]
    public void Flat_ease_in_out_is_symmetric_and_a_linear_curve_is_a_line()
    {
        var easeInOut = EasingCurve.EaseInOut();
        Assert.Equal(0.5f, easeInOut.Evaluate(0.5f), 5);
        Assert.Equal(1f - easeInOut.Evaluate(0.8f), easeInOut.Evaluate(0.2f), 5);
        Assert.True(easeInOut.Evaluate(0.1f) < 0.1f);

        // The arguments are start time, start value, end time and end value: the slope is (30 -
        // 10) / 2 = 10, so 0.5 gives 10 + 5 = 15.
        var linear = EasingCurve.Linear(0f, 10f, 2f, 30f);
        Assert.Equal(15f, linear.Evaluate(0.5f), 4);
    }

    [Fact]
    public void A_curve_rejects_keys_that_are_not_finite() =>
        Assert.Throws<ArgumentException>(() => new EasingCurve(new Keyframe(0f, float.PositiveInfinity)));

    [Fact]
    public void The_clip_player_plays_a_named_clip_to_its_end_and_loops_a_looping_one()
    {
        using var host = new Concentric.Engine.Hosting.HeadlessHost();
        var node = new SceneObject("Node");
        var child = new SceneObject("Child", node);
        var fader = child.AddComponent<GroupFader>();
        var player = node.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("open", false, new ClipTrack("Child", ClipProperty.Alpha, EasingCurve.Linear(0f, 0f, 0.5f, 1f))));
        player.AddClip(new AnimationClip("spin", true, new ClipTrack("", ClipProperty.Rotation, EasingCurve.Linear(0f, 0f, 1f, 360f))));
        var finished = new List<string>();
        player.ClipFinished.AddListener(finished.Add);

        Assert.True(player.Play("open"));
        // Play applies the clip's first values at once, before a frame has run.
        Assert.Equal(0f, fader.Alpha);
        // Eight frames are 0.267 s of the 0.5 s clip, an alpha of 0.53 that rounds to 0.5. Eight
        // more pass the end, where alpha must stop at exactly 1 and the finished event fires once.
        host.Step(8);
        Assert.Equal(0.5f, fader.Alpha, 1);
        host.Step(8);
        Assert.Equal(1f, fader.Alpha);
        Assert.Equal(new[] { "open" }, finished);
        Assert.False(player.IsPlaying);

        player.Play("spin");
        // Forty-five frames are 1.5 s, so the one-second loop has wrapped and stands at its half,
        // 180 degrees.
        host.Step(45);
        Assert.True(player.IsPlayingClip("spin"));
        Assert.Equal(180f, node.LocalRotation, 0);

        // An unknown name is logged and refused without disturbing the clip that is playing.
        Assert.False(player.Play("missing"));
        Assert.Contains(host.LogCapture.Entries, entry => entry.Message.Contains("no clip 'missing'"));
        Assert.True(player.IsPlayingClip("spin"));
    }
}
