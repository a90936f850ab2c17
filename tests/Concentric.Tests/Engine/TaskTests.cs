using System.Collections;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;

namespace Concentric.Tests.Engine;

public class TaskTests
{
    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        // name, what the task yields, the frame on which it resumes (frame 0 is the one that started it)
        { "null", () => null, 1 },
        { "0.1 game s at scale 0.5", () => { Time.TimeScale = 0.5f; return new WaitGameSeconds(0.1f); }, 6 },
        { "0.1 real s at scale 0.5", () => { Time.TimeScale = 0.5f; return new WaitRealSeconds(0.1f); }, 3 },
        { "0.1 game s at scale 0", () => { Time.TimeScale = 0f; return new WaitGameSeconds(0.1f); }, -1 },
        { "satisfied predicate", () => new WaitUntil(() => true), 0 },
        { "predicate true from frame 4", () => new WaitUntil(() => Time.FrameCount >= 4), 4 },
        { "while frame below 2", () => new WaitWhile(() => Time.FrameCount < 2), 2 },
        { "end of frame, yielded outside a frame", () => WaitEndOfFrame.Instance, 1 },
        { "nested iterator with two nulls", () => Nested(2), 2 },
        { "a running scene load", () => EngineRuntime.Current!.Scenes.LoadSceneAsync(0), 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_frame(string name, Func<object?> wait, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new SceneDefinition(0, "empty", _ => { }));
        var ownerObject = new SceneObject("owner");
        ownerObject.DontDestroyOnLoad();
        var owner = ownerObject.AddComponent<TaskHost>();
        var startFrame = host.Runtime.Time.FrameCount;
        long? resumedAt = null;
        owner.StartTask(Once(wait, () => resumedAt = host.Runtime.Time.FrameCount - startFrame));
        host.Step(10);
        Assert.True(expectedFrame == -1 ? resumedAt == null : resumedAt == expectedFrame, $"{name}: resumed at {resumedAt}");
    }

    [Fact]
    public void End_of_frame_waits_resume_after_updates_and_tasks_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<TaskHost>();
        var order = new List<string>();
        owner.StartTask(Loop(order, "end", () => WaitEndOfFrame.Instance));
        owner.StartTask(Loop(order, "next", () => null));
        host.Step(2);
        Assert.Equal(new[] { "next", "end", "next", "end" }, order);
    }

    [Fact]
    public void Tasks_stop_with_their_object_and_handles_are_never_reused()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("owner");
        var owner = sceneObject.AddComponent<TaskHost>();
        var ticks = 0;
        var first = owner.StartTask(Forever(() => ticks++));
        var second = owner.StartTask(Forever(() => { }));
        Assert.NotEqual(first.Id, second.Id);

        host.Step(3);
        sceneObject.SetActive(false);
        host.Step(3);
        Assert.Equal(4, ticks);
        Assert.False(first.IsRunning);

        sceneObject.SetActive(true);
        var third = owner.StartTask(Forever(() => ticks++));
        Assert.True(third.Id > second.Id);
        host.Runtime.Destroy(sceneObject);
        host.Step(3);
        Assert.False(third.IsRunning);
        // Destruction waits for the end of the frame, so the task still ran once in it.
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void A_task_can_wait_for_another_and_an_error_ends_only_the_failing_task()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<TaskHost>();
        var inner = owner.StartTask(Frames(3));
        var failing = owner.StartTask(Failing());
        long? after = null;
        owner.StartTask(Once(() => inner, () => after = host.Runtime.Time.FrameCount));
        host.Step(5);
        Assert.Equal(3, after);
        Assert.False(failing.IsRunning);
        Assert.True(host.LogCapture.Contains("failed", LogLevel.Error));
    }

    [Fact]
    public void Timed_calls_fire_in_game_time_and_cancel_by_method()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("owner");
        var owner = sceneObject.AddComponent<TaskHost>();
        owner.Invoke(owner.Count, 0.2f);
        Assert.True(owner.IsInvoking(owner.Count));
        host.Step(5);
        Assert.Equal(0, owner.Calls);
        host.Step(2);
        Assert.Equal(1, owner.Calls);

        owner.InvokeRepeating(owner.Count, 0f, 0.1f);
        host.Step(7);
        owner.CancelInvoke(owner.Count);
        host.Step(10);
        Assert.Equal(4, owner.Calls);

        owner.Invoke(owner.Count, 0.1f);
        host.Runtime.Destroy(sceneObject);
        host.Step(10);
        Assert.Equal(4, owner.Calls);
    }

    private static IEnumerator Once(Func<object?> wait, Action resumed)
    {
        yield return wait();
        resumed();
    }

    private static IEnumerator Nested(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    private static IEnumerator Frames(int frames) => Nested(frames);

    private static IEnumerator Loop(List<string> order, string name, Func<object?> wait)
    {
        while (true)
        {
            yield return wait();
            order.Add(name);
        }
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("task failed on purpose");
    }
}
