/*
 * Drives command sequences, the operation result holder and the delayed call service, mostly
 * inside a running game. Tests that need frames start their own GameHost and move it with Step or
 * AdvanceTime, so queued work waits for those calls. The sequence test passes its commands through
 * the static Scripted.Pending, which OnAppInitialized reads while the sequence is set up. The
 * service tests look the service up by its interface and cast it to the class, which gives them
 * the count of waiting calls.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Tests.Support;

namespace Concentric.Tests.Core;

public class CommandsAndDelayedCallsTests
{
    [Theory]
    [InlineData("ok ok ok", "1 2 3")]
    [InlineData("ok fail ok", "1 2")]
    [InlineData("sync sync ok", "1 2 3")]
    [InlineData("", "")]
    public void A_sequence_runs_commands_in_turn_and_ends_on_failure_or_exhaustion(string script, string executed)
    {
        using var host = GameHost.StartRunning();
        var ran = new List<string>();
        var commands = script.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select((kind, i) => new ScriptedCommand((i + 1).ToString(), kind, ran)).ToList();
        // Create takes just a type, so the commands travel in this static list, which has to be
        // filled before the sequence is created.
        Scripted.Pending = commands;
        var sequence = SequenceCommand.Create<Scripted>();

        // Asynchronous commands complete on later frames.
        for (var frame = 0; frame < 5; frame++)
        {
            // The filter runs lazily and reads Completed as each command is reached, so a "sync"
            // command, which finished itself in Execute, is not finished a second time.
            foreach (var command in commands.Where(c => c.Started && !c.Completed))
            {
                command.Finish();
            }

            host.Step();
        }

        // A command is listed when it starts, not when it succeeds. For "ok fail ok", command 2
        // records its name and then reports failure, so 3 never starts and the result is "1 2". An
        // empty script runs nothing, yet the sequence must still be destroyed.
        Assert.Equal(executed, string.Join(" ", ran));
        Assert.True(sequence.IsDestroyed);
        foreach (var name in ran)
        {
            Assert.Contains("Next command => command " + name, host.LogCapture.Messages());
        }
    }

    [Fact]
    public void Operation_results_succeed_exactly_without_an_error()
    {
        var result = new OperationResult<int>();
        Assert.True(result.Success);
        result.Error = new InvalidOperationException();
        // Data can be stored while an error is set; Success follows the error alone and stays
        // false.
        result.SetData(5);
        Assert.False(result.Success);
        Assert.Equal(5, result.GetData());
        result.Reset();
        Assert.True(result.Success);
        Assert.Equal(0, result.Data);
        Assert.StartsWith("Data of type 'System.String' is not a 'System.Int32'.", Assert.Throws<ArgumentException>(() => result.SetData("five")).Message);
        Assert.Null(new OperationResult().GetData());
    }

    [Fact]
    public void Delayed_calls_run_by_due_time_and_main_thread_calls_join_the_same_frame()
    {
        using var host = GameHost.StartRunning();
        var service = (DelayedCallService)App.GetInjectionBinding(typeof(IDelayedCallService))!;
        var log = new List<string>();
        var start = Time.RealTime;
        // The later call is registered first, so the expected log shows ordering by due time and
        // not by registration.
        service.DelayedCall(1f, () => log.Add($"1s@{Time.RealTime - start:0.00}"), false);
        service.DelayedCall(0.5f, () =>
        {
            log.Add($"0.5s@{Time.RealTime - start:0.00}");
            service.DoInMainThread(() => log.Add($"main@{Time.RealTime - start:0.00}"));
        }, false);
        Assert.Equal(2, service.DalayedCallsCount);

        // The 0.5 s callback queues the main-thread call while the service is already working
        // through a frame. That call runs in the same frame, hence the same 0.50 stamp and its
        // place before the 1 s call.
        host.AdvanceTime(1.1);
        Assert.Equal(new[] { "0.5s@0.50", "main@0.50", "1s@1.00" }, log);
        Assert.Equal(0, service.DalayedCallsCount);
    }

    [Fact]
    public void Removing_and_target_checks_skip_the_right_calls()
    {
        using var host = GameHost.StartRunning();
        var service = (DelayedCallService)App.GetInjectionBinding(typeof(IDelayedCallService))!;
        var kept = new SceneObject("kept").AddComponent<TaskHost>();
        var removed = new SceneObject("removed").AddComponent<TaskHost>();
        var gone = new SceneObject("gone").AddComponent<TaskHost>();
        service.DelayedCall(0f, removed.Count, false);
        service.DelayedCall(0.1f, removed.Count, true);
        service.DelayedCall(0f, kept.Count, false);
        // A checked call whose target lives runs like any other.
        service.DelayedCall(0f, kept.Count, true);
        service.DelayedCall(0f, gone.Count, true);
        // One removal covers both pending calls to removed.Count, the unchecked one due at once
        // and the checked one due at 0.1 s.
        service.RemoveDelayedCallsTo(removed.Count);
        host.Runtime.DestroyImmediate(gone.SceneObject);

        host.Step(5);
        // kept runs twice, once unchecked and once checked. The checked call to gone is dropped
        // because its object was destroyed first, and that leaves the logged message.
        Assert.Equal((2, 0, 0), (kept.Calls, removed.Calls, gone.Calls));
        Assert.True(host.LogCapture.Contains("[Concentric.Core.DelayedCallService] " + DelayedCallService.UNAVAILABLE_MESSAGE));
    }

    [Fact]
    public void An_error_in_a_delayed_call_leaves_the_rest_for_the_next_frame()
    {
        using var host = GameHost.StartRunning();
        var service = (DelayedCallService)App.GetInjectionBinding(typeof(IDelayedCallService))!;
        var ran = 0;
        // Both calls are due in the same frame. The throw ends that frame's run, and the second
        // call stays queued and runs on the next step.
        service.DoInMainThread(() => throw new InvalidOperationException("callback broke"));
        service.DoInMainThread(() => ran++);
        host.Step();
        Assert.Equal(0, ran);
        Assert.True(host.LogCapture.Contains("callback broke", LogLevel.Error));
        host.Step();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// A "sync" command finishes inside Execute; other kinds stay started until the test calls
    /// Finish, and "fail" then reports false.
    /// </summary>
    private sealed class ScriptedCommand(string name, string kind, List<string> ran) : BaseCommand
    {
        public bool Started { get; private set; }

        public bool Completed { get; private set; }

        public override void Execute()
        {
            Started = true;
            ran.Add(name);
            if (kind == "sync")
            {
                Finish();
            }
        }

        public void Finish()
        {
            // Set before the dispatch, so whatever the completion triggers already sees this
            // command as done.
            Completed = true;
            DispatchComplete(kind != "fail");
        }

        public override string ToString() => "command " + name;
    }

    private sealed class Scripted : SequenceCommand
    {
        public static List<ScriptedCommand> Pending { get; set; } = new();

        protected override void OnAppInitialized()
        {
            foreach (var command in Pending)
            {
                AddCommand(command);
            }

            // The base hook runs last and so finds the commands already added.
            base.OnAppInitialized();
        }
    }
}
