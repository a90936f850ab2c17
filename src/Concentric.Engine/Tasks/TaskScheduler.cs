/*
 * Keeps running tasks in a list in start order, each with a stack of nested iterators. Start runs
 * a task at once until it parks; after that ResumeFrame and ResumeEndOfFrame pick the tasks whose
 * wait is over and pass them to Advance, which steps the top iterator and lets Park record what it
 * yielded. Finished tasks are only marked and stay listed until Compact, which must not run during
 * a resume pass because it shifts the indexes.
 */
using System.Collections;

namespace Concentric.Engine;

/// <summary>Runs stepwise tasks: iterators resumed by the frame loop according to what they yield.</summary>
internal sealed class TaskScheduler(EngineRuntime runtime)
{
    // A task that keeps yielding already-satisfied waits would never give the frame back.
    private const int MAX_STEPS_PER_RESUME = 100_000;

    /// <summary>
    /// Marks a wait for nothing but a later frame; IsReady lets it through by its default arm.
    /// </summary>
    private static readonly object _nextFrame = new();
    private readonly List<TaskHandle> _tasks = new();
    private long _nextId;
    private bool _inEndOfFrame;

    public int Count => _tasks.Count;

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(++_nextId, owner);
        // The caller still gets a handle, already stopped, and a task that yields on it goes on at
        // once.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Task not started: '{owner}' is inactive or destroyed.");
            handle.IsRunning = false;
            return handle;
        }

        handle.Stack.Push(routine);
        handle.InQueue = true;
        _tasks.Add(handle);
        // The first steps run inside this call, so the handle may come back finished. It is listed
        // beforehand so that StopAll called from the routine reaches it.
        Advance(handle);
        return handle;
    }

    public void Stop(TaskHandle? handle)
    {
        if (handle != null)
        {
            Finish(handle);
        }
    }

    /// <summary>
    /// Only marks tasks and leaves the list as it is, so a task may call it during a resume pass.
    /// </summary>
    public void StopAll(Component owner)
    {
        foreach (var task in _tasks)
        {
            if (task.Owner == owner)
            {
                Finish(task);
            }
        }
    }

    /// <summary>Resumes every task whose wait is over, in start order; run once per frame.</summary>
    public void ResumeFrame()
    {
        var frame = runtime.Time.FrameCount;
        // Tasks started during the pass are appended past this count and wait for a later pass.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            // A task parked in this frame is skipped, so even a wait of zero seconds lasts until
            // the next frame.
            if (task.IsRunning && task.WaitFrame < frame && IsReady(task))
            {
                Advance(task);
            }
        }
    }

    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            var frame = runtime.Time.FrameCount;
            var count = _tasks.Count;
            for (var i = 0; i < count; i++)
            {
                var task = _tasks[i];
                // Equality is allowed here, unlike in ResumeFrame: a task that yielded earlier in
                // this frame resumes at this frame's end.
                if (task.IsRunning && task.Wait is WaitEndOfFrame && task.WaitFrame <= frame)
                {
                    Advance(task);
                }
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    public void Compact() => _tasks.RemoveAll(static task =>
    {
        if (task.IsRunning)
        {
            return false;
        }

        task.InQueue = false;
        return true;
    });

    private bool IsReady(TaskHandle task)
    {
        try
        {
            // A deadline missed by less than EPSILON counts as reached. End-of-frame waits are
            // left to their own pass. KeepWaiting may throw, which stops just this task.
            return task.Wait switch
            {
                WaitGameSeconds => runtime.Time.GameTimeExact >= task.Deadline - FrameTime.EPSILON,
                WaitRealSeconds => runtime.Time.RealTimeExact >= task.Deadline - FrameTime.EPSILON,
                WaitEndOfFrame => false,
                CustomWait wait => !wait.KeepWaiting,
                TaskHandle other => !other.IsRunning,
                _ => true,
            };
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"Wait of a task on '{task.Owner}' failed");
            Finish(task);
            return false;
        }
    }

    private void Advance(TaskHandle task)
    {
        for (var steps = 0; steps < MAX_STEPS_PER_RESUME; steps++)
        {
            if (!task.IsRunning)
            {
                return;
            }

            var top = task.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"Task on '{task.Owner}' failed");
                Finish(task);
                return;
            }

            // The routine may have stopped its own task; Finish then emptied the stack, and the
            // Pop below would throw.
            if (!task.IsRunning)
            {
                return;
            }

            // When a nested iterator ends, the one beneath it goes on in the same frame; the task
            // ends with the last one.
            if (!moved)
            {
                task.Stack.Pop();
                if (task.Stack.Count == 0)
                {
                    Finish(task);
                    return;
                }

                continue;
            }

            if (Park(task, top.Current))
            {
                return;
            }
        }

        Log.Error($"Task on '{task.Owner}' yielded {MAX_STEPS_PER_RESUME} satisfied waits in one frame and was stopped.");
        Finish(task);
    }

    /// <summary>Records what the task waits for; false when it can go on at once.</summary>
    private bool Park(TaskHandle task, object? yielded)
    {
        var time = runtime.Time;
        task.WaitFrame = time.FrameCount;
        switch (yielded)
        {
            case null:
                task.Wait = _nextFrame;
                return true;
            case IEnumerator nested:
                // Advance steps the nested iterator on its next turn, without giving up the frame.
                task.Stack.Push(nested);
                return false;
            case WaitGameSeconds wait:
                task.Wait = wait;
                task.Deadline = time.GameTimeExact + wait.Seconds;
                return true;
            case WaitRealSeconds wait:
                task.Wait = wait;
                task.Deadline = time.RealTimeExact + wait.Seconds;
                return true;
            case WaitEndOfFrame wait:
                task.Wait = wait;
                // Yielded during the end-of-frame pass itself: wait for the next frame's.
                task.WaitFrame = _inEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case CustomWait wait:
                task.Wait = wait;
                // A wait that is already over returns false, and the task continues at once.
                return wait.KeepWaiting;
            case TaskHandle other:
                task.Wait = other;
                return other.IsRunning;
            default:
                task.Wait = _nextFrame;
                return true;
        }
    }

    /// <summary>
    /// Harmless to repeat, since it only sets the same end state again.
    /// </summary>
    private static void Finish(TaskHandle task)
    {
        task.IsRunning = false;
        task.Wait = null;
        task.Stack.Clear();
    }
}
