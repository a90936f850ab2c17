/*
 * Tests a component that draws on demand, the stepper control and the bounded debug log without
 * starting the game. The first two live in a scene and need the host's frames to come alive, while
 * the log is a plain object driven by direct calls. CountingDrawer counts the callbacks it gets,
 * so a test can compare how often drawing was asked for with how often it happened.
 */
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;

namespace Concentric.Tests.Services;

/// <summary>The small parts of the developer's tools on a bare engine.</summary>
public class DebugPartsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no scene objects or log lines carry over
    /// between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_lazy_component_draws_at_its_first_frame_and_once_a_frame_however_often_it_is_asked()
    {
        var drawer = new SceneObject("Drawer").AddComponent<CountingDrawer>();
        Assert.Equal(LazyDrawComponent.State.Inactive, drawer.DrawState);
        // The first draw needs no Invalidate, and the second frame adds none because nothing asked
        // for it.
        _host.Step(2);
        Assert.Equal((1, 1, LazyDrawComponent.State.Active), (drawer.Starts, drawer.Draws, drawer.DrawState));

        drawer.Invalidate();
        drawer.Invalidate();
        Assert.Equal(LazyDrawComponent.State.WaitValidation, drawer.DrawState);
        // Asking again while a draw is already waiting changes nothing: three calls and three
        // frames make one draw, from 1 to 2.
        drawer.Invalidate();
        _host.Step(3);
        Assert.Equal(2, drawer.Draws);

        drawer.Invalidate();
        // Validate settles the waiting request, so the frames after it must not draw a second time
        // for the same Invalidate.
        drawer.Validate();
        _host.Step(2);
        Assert.Equal(3, drawer.Draws);

        _host.Runtime.Destroy(drawer.SceneObject);
        _host.Step();
        // On a destroyed component both calls must be harmless: the draws stay at 3 and the state
        // stays Inactive.
        drawer.Invalidate();
        drawer.Validate();
        _host.Step(2);
        Assert.Equal((3, 1, LazyDrawComponent.State.Inactive), (drawer.Draws, drawer.Teardowns, drawer.DrawState));
    }

    /// <summary>
    /// The expected texts show the clamping. From 95 one plus gives 100, not 105, and two minuses
    /// give 80; from 5 the plus gives 15 and the minuses 5 and then 0, not -5.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 10, 0, 100, "60 %", "40 %")]
    [InlineData(95, 1, 10, 0, 100, "100 %", "80 %")]
    [InlineData(5, 1, 10, 0, 100, "15 %", "0 %")]
    [InlineData(0, 3, 10, 0, 100, "30 %", "10 %")]
    public void A_stepper_moves_by_its_step_within_its_bounds(int start, int plusPresses, int step, int min, int max, string afterPlus, string afterMinus)
    {
        var row = new SceneObject("Row");
        var stepper = DebugConsoleView.BuildStepper(row, 0f, step);
        (stepper.Min, stepper.Max, stepper.Suffix) = (min, max, " %");
        // The start value is set silently, so heard holds nothing but the results of presses.
        stepper.SetValueWithoutNotify(start);
        var heard = new List<int>();
        stepper.ValueChanged += heard.Add;
        _host.Step();

        for (var i = 0; i < plusPresses; i++)
        {
            Assert.True(stepper.Plus!.Press());
        }

        Assert.Equal(afterPlus, stepper.Display!.Value);
        stepper.Minus!.Press();
        stepper.Minus.Press();
        Assert.Equal(afterMinus, stepper.Display.Value);
        // Each value is paired with the one after it. Start 5 is heard as 15, 5, 0, giving the
        // pairs 15-5 and 5-0; an equal pair would mean an event without a change.
        Assert.DoesNotContain(heard.Zip(heard.Skip(1)), pair => pair.First == pair.Second);
    }

    [Fact]
    public void The_log_keeps_its_last_lines_by_kind_and_says_when_it_changed()
    {
        var log = new DebugLog();
        var changes = 0;
        log.Changed += () => changes++;

        log.Add(new LogEntry(LogLevel.Info, "first", null, 0, DateTime.UnixEpoch));
        log.Add(new LogEntry(LogLevel.Warning, "odd", null, 0, DateTime.UnixEpoch));
        log.Add(new LogEntry(LogLevel.Error, "bad", null, 0, DateTime.UnixEpoch));
        log.Add(new LogEntry(LogLevel.Error, "thrown", new InvalidOperationException("boom"), 0, DateTime.UnixEpoch));
        // The kind depends on the exception as well as the level: an error carrying one is listed
        // as "Exception".
        Assert.Equal(new[] { "Log", "Warning", "Error", "Exception" }, log.Entries.Select(entry => entry.Kind));
        Assert.Equal("", log.Entries.First().StackTrace);
        Assert.Contains("boom", log.Entries.Last().StackTrace);

        for (var i = 0; i < DebugLog.CAPACITY; i++)
        {
            log.Add(new DebugLogEntry(DebugLogEntry.LOG, "line " + i, ""));
        }

        Assert.Equal(DebugLog.CAPACITY, log.Entries.Count);
        Assert.Equal("line 0", log.Entries.First().Message);
        log.Clear();
        Assert.Empty(log.Entries);
        // Four entries, CAPACITY lines and one Clear make CAPACITY + 5; dropping an old entry
        // raises no event of its own.
        Assert.Equal(DebugLog.CAPACITY + 5, changes);
    }

    private sealed class CountingDrawer : LazyDrawComponent
    {
        public int Draws { get; private set; }

        public int Starts { get; private set; }

        public int Teardowns { get; private set; }

        protected override void _Draw() => Draws++;

        protected override void _Start() => Starts++;

        protected override void _OnTeardown() => Teardowns++;
    }
}
