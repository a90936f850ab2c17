/*
 * Drives tweens and sequences through a headless host, one frame at a time, and checks values,
 * callbacks and the active count at chosen frames. Each test starts its own host before it makes
 * scene objects and tweens, and disposes it at the end. Linear easing is set wherever a value is
 * checked partway, so that it follows from elapsed frames over duration, with 30 frames to a
 * second.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;

namespace Concentric.Tests.Engine;

public class TweenTests
{
    // The headless host steps 1/30 s frames.
    private static HeadlessHost Host() => new();

    [Fact]
    public void A_tween_ends_exactly_on_the_frame_its_duration_runs_out_and_completes_once()
    {
        using var host = Host();
        var node = new SceneObject("Node");
        var completions = new List<long>();
        // One second is 30 frames, so the node is at 150 after 15, still unfinished after 29 and
        // exactly at 300 on frame 30. The callback records the frame number, which shows both when
        // and how often it ran.
        node.TweenPosition(new Vector2(300f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions.Add(host.Runtime.Time.FrameCount));

        host.Step(15);
        Assert.Equal(150f, node.Position.X, 2);
        host.Step(14);
        Assert.Empty(completions);
        host.Step();
        Assert.Equal(300f, node.Position.X);
        Assert.Equal(new long[] { 30 }, completions);
        // A further second shows that the callback does not run again and that the finished tween
        // has left the active list.
        host.Step(30);
        Assert.Single(completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_is_over()
    {
        using var host = Host();
        var fader = new SceneObject("Node").AddComponent<GroupFader>();
        fader.TweenAlpha(0f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        host.Step(10);
        Assert.Equal(1f, fader.Alpha);
        // The delay lasts 15 frames, so at frame 10 alpha can still be changed from outside. After
        // 5 more frames of delay and 15 of tweening, 0.5 has gone halfway to 0, giving 0.25; a
        // start value read at creation would give 0.5.
        fader.Alpha = 0.5f;
        host.Step(5 + 15);
        Assert.Equal(0.25f, fader.Alpha, 3);
    }

    [Fact]
    public void Game_time_tweens_follow_the_time_scale_and_real_time_ones_do_not()
    {
        using var host = Host();
        var scaled = new SceneObject("Scaled");
        var real = new SceneObject("Real");
        scaled.TweenScale(2f, 1f).SetEase(Ease.Linear);
        real.TweenScale(2f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        // Set after both tweens exist, so the scale has to be applied while they run. Thirty
        // frames are then half a second of game time, which takes the scaled node to 1.5 and the
        // real-time one to 2.
        host.Runtime.Time.TimeScale = 0.5f;

        host.Step(30);

        Assert.Equal(1.5f, scaled.LocalScale.X, 3);
        Assert.Equal(2f, real.LocalScale.X);
    }

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_endless_loops_never_complete()
    {
        using var host = Host();
        var node = new SceneObject("Node");
        // Two yoyo loops are one trip out and one back, 30 frames each. Frame 45 is halfway back
        // at 50, and frame 60 ends at the start value, not at the target.
        var yoyo = node.TweenLocalPosition(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        var spinner = new SceneObject("Spinner");
        var endless = spinner.TweenRotation(90f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);

        host.Step(45);
        Assert.Equal(50f, node.LocalPosition.X, 2);
        host.Step(15);
        Assert.Equal(0f, node.LocalPosition.X, 3);
        Assert.True(yoyo.IsComplete);

        // Ten more seconds are 20 further rounds of the half-second spin. The angle stays within 0
        // to 90 because each round begins again instead of adding to the last.
        host.Step(300);
        Assert.True(endless.IsActive);
        Assert.InRange(spinner.LocalRotation, 0f, 90f);
    }

    [Fact]
    public void A_sequence_runs_appends_in_turn_joins_together_and_callbacks_at_their_time()
    {
        using var host = Host();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var calls = new List<(string What, long Frame)>();
        // The timeline is a's move from 0 to 1 s with b's scale joined at 0, a pause to 1.5 s, the
        // callback there, and a's second move to 2.5 s. At 30 frames a second the callback falls
        // on frame 45 and completion on frame 75.
        var sequence = Tweens.Sequence();
        sequence.Append(a.TweenLocalPosition(new Vector2(30f, 0f), 1f).SetEase(Ease.Linear))
            .Join(b.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(("callback", host.Runtime.Time.FrameCount)))
            .Append(a.TweenLocalPosition(new Vector2(30f, 60f), 1f).SetEase(Ease.Linear))
            .OnComplete(() => calls.Add(("complete", host.Runtime.Time.FrameCount)));

        host.Step(15);
        Assert.Equal(15f, a.LocalPosition.X, 2);
        Assert.Equal(3f, b.LocalScale.X);
        host.Step(30);
        Assert.Equal(30f, a.LocalPosition.X);
        // The second move has its turn only from here on, so Y must still be at its start.
        Assert.Equal(0f, a.LocalPosition.Y, 3);
        Assert.Equal(new[] { ("callback", 45L) }, calls);
        host.Step(15);
        Assert.Equal(30f, a.LocalPosition.Y, 2);
        host.Step(15);
        Assert.Equal(new Vector2(30f, 60f), a.LocalPosition);
        Assert.Equal(new[] { ("callback", 45L), ("complete", 75L) }, calls);
        Assert.Equal(2.5, sequence.TotalDuration, 5);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_values()
    {
        using var host = Host();
        var node = new SceneObject("Node");
        var callbacks = 0;
        Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector2(90f, 0f), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(3);

        // A round is 15 frames, so frame 20 is 5 frames into the second one: 90 * 5 / 15 = 30.
        // Without a return to the start value the node would stay at 90.
        host.Step(15 + 5);
        Assert.Equal(30f, node.LocalPosition.X, 2);
        host.Step(40);
        Assert.Equal(3, callbacks);
        Assert.Equal(90f, node.LocalPosition.X);
    }

    [Fact]
    public void A_looping_sequence_that_moves_a_value_there_and_back_replays_every_round_alike()
    {
        using var host = Host();
        var node = new SceneObject("Node");
        Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector2(90f, 0f), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(node.TweenLocalPosition(Vector2.Zero, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.3f)
            .SetLoops(3);

        // Rounds of 1.5 s, 45 frames each: a later member's start value must not show before its turn.
        var xs = new List<float>();
        for (var frame = 0; frame < 135; frame++)
        {
            host.Step();
            xs.Add(node.LocalPosition.X);
        }

        // Index n holds the value after n + 1 steps. The way back starts after 21 frames, so index
        // 29 is 9 frames into it: 90 * (1 - 9 / 15) = 36. Index 20 is the end of the first pause
        // and index 40 lies in the second.
        Assert.Equal(new[] { 30f, 90f, 90f, 36f, 0f }, new[] { 4, 14, 20, 29, 40 }.Select(frame => MathF.Round(xs[frame])));
        // The 45th frame of a round falls on the boundary to the next, so the comparison stops one
        // short of it.
        for (var frame = 0; frame < 44; frame++)
        {
            Assert.True(MathF.Abs(xs[frame] - xs[45 + frame]) < 0.01f && MathF.Abs(xs[frame] - xs[90 + frame]) < 0.01f,
                $"frame {frame} of the rounds: {xs[frame]}, {xs[45 + frame]}, {xs[90 + frame]}");
        }
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_where_they_are_unless_asked_to_complete()
    {
        using var host = Host();
        var stopped = new SceneObject("Stopped");
        var finished = new SceneObject("Finished");
        var other = new SceneObject("Other");
        var completed = false;
        stopped.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        finished.TweenScale(2f, 1f).SetEase(Ease.Linear);
        other.TweenScale(2f, 1f).SetEase(Ease.Linear);
        host.Step(15);

        // KillTweens returns how many tweens it stopped. The plain call leaves the scale at its
        // halfway 1.5 and skips OnComplete; with complete set, the tween jumps to its end value of
        // 2.
        Assert.Equal(1, stopped.KillTweens());
        Assert.Equal(1, finished.KillTweens(complete: true));
        host.Step(30);

        Assert.Equal(1.5f, stopped.LocalScale.X, 2);
        Assert.False(completed);
        Assert.Equal(2f, finished.LocalScale.X);
        Assert.False(Tweens.IsTweening(stopped));
        Assert.Equal(2f, other.LocalScale.X);
    }

    [Fact]
    public void Destroying_an_object_stops_its_tweens_and_any_sequence_that_animates_it()
    {
        using var host = Host();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        var bystander = new SceneObject("Bystander");
        var fired = new List<string>();
        child.AddComponent<Image>().TweenColor(Color.Black, 1f).OnComplete(() => fired.Add("image"));
        // Five frames in, this sequence is still scaling the bystander, and the child's turn has
        // not come. Destroying the child through its parent must stop the whole sequence all the
        // same, while the bystander's separate rotation runs to its end.
        Tweens.Sequence()
            .Append(bystander.TweenScale(2f, 0.5f))
            .Append(child.TweenScale(2f, 0.5f))
            .OnComplete(() => fired.Add("sequence"));
        var survivor = bystander.TweenRotation(45f, 1f).OnComplete(() => fired.Add("survivor"));
        host.Step(5);

        host.Runtime.Destroy(parent);
        host.Step(60);

        Assert.Equal(new[] { "survivor" }, fired);
        Assert.True(survivor.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(host.LogCapture.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void A_tween_can_be_waited_for_in_a_stepwise_task()
    {
        using var host = Host();
        var node = new SceneObject("Node");
        var waiter = node.AddComponent<Waiter>();
        waiter.Begin(node.TweenScale(2f, 0.5f));

        host.Step(14);
        Assert.False(waiter.Done);
        // The tween takes 15 frames. Stepping to 16 leaves the waiting task a frame in which to
        // resume.
        host.Step(2);
        Assert.True(waiter.Done);
    }

    /// <summary>
    /// StartTask is called from within a component, so the wait needs this small one; Done turns
    /// true only once the task has resumed after the tween.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done { get; private set; }

        public void Begin(Tween tween) => StartTask(Wait(tween));

        private System.Collections.IEnumerator Wait(Tween tween)
        {
            yield return tween.WaitForCompletion();
            Done = true;
        }
    }
}
