/*
 * Pins down how NotificationDispatcher delivers: the order of handlers, changes made during a
 * dispatch, nested dispatches, errors and payloads. Most tests use a dispatcher of their own and
 * subscribe Recorder objects, which add their name to the shared _calls list and then run an
 * optional action, so the list shows the order of delivery. The destroyed component test uses the
 * running game's bus instead, where Listener components must lose their subscriptions when they
 * are destroyed.
 */
using Concentric.Core;
using Concentric.Tests.Support;

namespace Concentric.Tests.Core;

public class NotificationBusTests
{
    // Types that no part of the game subscribes to, so the counts here are the test's own.
    private const NotificationType TYPE = NotificationType.LevelListLevelStart;
    private const NotificationType OTHER_TYPE = NotificationType.ReplayScreenGo;

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the list starts empty. Tests
    /// that compare two dispatches clear it in between.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// In a script, "+a" subscribes a and "-a" unsubscribes it. In "+a +b +c -a -c +d +e" the first
    /// position is freed and then the third; d takes the third, freed last, and e the first, giving
    /// "e b d". A repeated "+a" adds nothing, and a second "-a" frees nothing more. In the long row
    /// u takes the place of e, and v, with no free place left, goes to the end.
    /// </summary>
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +a +b", "a b")]
    [InlineData("+a +b +c -b +d", "a d c")]
    [InlineData("+a +b +c -a -c +d +e", "e b d")]
    [InlineData("+a +b -a +a", "a b")]
    [InlineData("+a -a -a +b", "b")]
    [InlineData("+a +b +c -a -b -c", "")]
    [InlineData("+a +b +c +d +e +f +g +h +i +j +k +l +m +n +o +p +q +r +s +t -e +u +v", "a b c d u f g h i j k l m n o p q r s t v")]
    public void Handlers_keep_their_order_and_take_freed_positions_most_recent_first(string script, string expected)
    {
        var bus = new NotificationDispatcher();
        var recorders = new Dictionary<string, Recorder>();
        foreach (var step in script.Split(' '))
        {
            var name = step[1..];
            // One recorder per name, because handlers are compared by target and method. Each use
            // of recorder.Handle makes a new delegate, yet for the same recorder it equals the
            // earlier ones, so repeated adds and removals find their match.
            if (!recorders.TryGetValue(name, out var recorder))
            {
                recorders[name] = recorder = new Recorder(name, _calls);
            }

            if (step[0] == '+')
            {
                bus.Subscribe(TYPE, recorder.Handle);
            }
            else
            {
                bus.Unsubscribe(TYPE, recorder.Handle);
            }
        }

        bus.Dispatch(TYPE);
        Assert.Equal(expected, string.Join(" ", _calls));
    }

    [Fact]
    public void A_dispatch_calls_the_handlers_it_found_when_it_began()
    {
        var bus = new NotificationDispatcher();
        var first = new Recorder("first", _calls);
        var late = new Recorder("late", _calls);
        var added = new Recorder("added", _calls);
        first.During = () =>
        {
            bus.Unsubscribe(TYPE, late.Handle);
            bus.Subscribe(TYPE, added.Handle);
        };
        bus.Subscribe(TYPE, first.Handle);
        bus.Subscribe(TYPE, late.Handle);

        bus.Dispatch(TYPE);
        // late is still called although first has just unsubscribed it, and added has to wait for
        // the next dispatch.
        Assert.Equal("first late", string.Join(" ", _calls));

        _calls.Clear();
        first.During = null;
        bus.Dispatch(TYPE);
        // "added" took the position that "late" freed.
        Assert.Equal("first added", string.Join(" ", _calls));
    }

    [Fact]
    public void A_nested_dispatch_is_delivered_before_the_outer_one_moves_on()
    {
        var bus = new NotificationDispatcher();
        var outer = new Recorder("outer", _calls);
        var inner = new Recorder("inner", _calls);
        var after = new Recorder("after", _calls);
        // The inner dispatch uses another type; sending TYPE again from here would call outer
        // again without end.
        outer.During = () => bus.Dispatch(NotificationType.LevelComplete);
        bus.Subscribe(TYPE, outer.Handle);
        bus.Subscribe(TYPE, after.Handle);
        bus.Subscribe(NotificationType.LevelComplete, inner.Handle);

        bus.Dispatch(TYPE);
        Assert.Equal("outer inner after", string.Join(" ", _calls));
    }

    [Fact]
    public void An_error_in_a_handler_ends_that_dispatch_only()
    {
        var bus = new NotificationDispatcher();
        var failing = new Recorder("failing", _calls) { During = () => throw new InvalidOperationException("handler broke") };
        bus.Subscribe(TYPE, new Recorder("before", _calls).Handle);
        bus.Subscribe(TYPE, failing.Handle);
        bus.Subscribe(TYPE, new Recorder("after", _calls).Handle);

        // The exception leaves Dispatch for the caller, and the handlers after the failing one are
        // not called.
        var error = Assert.Throws<InvalidOperationException>(() => bus.Dispatch(TYPE));
        Assert.Equal("handler broke", error.Message);
        Assert.Equal("before failing", string.Join(" ", _calls));

        _calls.Clear();
        failing.During = null;
        // The same three handlers answer in the same order, so the failed dispatch left the
        // subscriptions and their positions intact.
        bus.Dispatch(TYPE);
        Assert.Equal("before failing after", string.Join(" ", _calls));
    }

    [Fact]
    public void A_missing_handler_is_refused_when_it_is_subscribed_not_when_it_would_be_called()
    {
        var bus = new NotificationDispatcher();
        Assert.Throws<ArgumentNullException>(() => bus.Subscribe(TYPE, null!));
        // The refused null leaves no entry behind, so this handler is the sole one called.
        bus.Subscribe(TYPE, new Recorder("kept", _calls).Handle);
        bus.Dispatch(TYPE);
        Assert.Equal("kept", string.Join(" ", _calls));
    }

    [Fact]
    public void Payloads_pass_unchanged_and_unknown_types_are_ignored()
    {
        var bus = new NotificationDispatcher();
        var seen = new List<NotificationParams?>();
        bus.Subscribe(TYPE, (_, p) => seen.Add(p));
        // Nobody subscribed to this type, so it adds nothing to seen: the two entries checked
        // below come from the two TYPE dispatches.
        bus.Dispatch(NotificationType.CompleteTutorial);
        bus.Dispatch(TYPE);
        var payload = NotificationParams.Get(7);
        bus.Dispatch(TYPE, payload);
        Assert.Equal(new[] { null, payload }, seen);
        Assert.Equal(7, seen[1]!.Data);
    }

    [Fact]
    public void A_destroyed_component_takes_its_subscriptions_with_it()
    {
        using var host = GameHost.StartRunning();
        var bus = App.Instance.Bus;
        var doomed = new Concentric.Engine.SceneObject("doomed").AddComponent<Listener>();
        var kept = new Concentric.Engine.SceneObject("kept").AddComponent<Listener>();
        var outsider = new Recorder("outsider", _calls);
        App.Instance.Subscribe(TYPE, outsider.Handle);

        // Unsubscribing what it never subscribed leaves the bus alone.
        doomed.Unsubscribe(TYPE, outsider.Handle);
        App.Instance.Dispatch(TYPE);
        App.Instance.Dispatch(OTHER_TYPE);
        // One dispatch of each type gives 2, although Listener subscribes to TYPE twice.
        Assert.Equal((2, 2), (doomed.Heard, kept.Heard));
        Assert.Single(_calls);

        host.Runtime.Destroy(doomed.SceneObject);
        // Destroy is followed by a step so that the removal has taken effect before the checks.
        host.Step();
        Assert.False(kept.IsDestroyed);
        Assert.True(doomed.IsDestroyed);
        // kept and outsider remain. The count is taken again after the next dispatch to show that
        // delivery does not change it.
        Assert.Equal(2, bus.GetHandlers(TYPE).Count);
        App.Instance.Dispatch(TYPE);
        App.Instance.Dispatch(OTHER_TYPE);
        Assert.Equal((2, 4), (doomed.Heard, kept.Heard));
        Assert.Equal(2, bus.GetHandlers(TYPE).Count);

        // Unsubscribing what it did subscribe takes it off the bus.
        kept.Stop();
        App.Instance.Dispatch(TYPE);
        Assert.Equal(4, kept.Heard);
        // One Unsubscribe is enough despite the double subscription, which leaves outsider alone
        // on the bus.
        Assert.Single(bus.GetHandlers(TYPE));
    }

    private sealed class Recorder(string name, List<string> calls)
    {
        public Action? During { get; set; }

        public void Handle(NotificationType type, NotificationParams? payload)
        {
            // The name is recorded before During runs, so a handler that throws still shows up in
            // the list.
            calls.Add(name);
            During?.Invoke();
        }
    }

    private sealed class Listener : DIBehaviour
    {
        public int Heard { get; private set; }

        protected override void OnAppInitialized()
        {
            Subscribe(TYPE, OnHeard);
            // Subscribing the same handler again must have no effect: one dispatch of TYPE raises
            // Heard by one.
            Subscribe(TYPE, OnHeard);
            Subscribe(OTHER_TYPE, OnHeard);
        }

        public void Stop() => Unsubscribe(TYPE, OnHeard);

        private void OnHeard(NotificationType type, NotificationParams? payload) => Heard++;
    }
}
