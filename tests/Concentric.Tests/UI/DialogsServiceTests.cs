/*
 * Exercises the dialogs service through its direct calls and the notifications it listens to:
 * which layer a view lands in, how ids and shrouds are handed out, how views close, and how
 * blocking operations hold a locker over the interface. Each test builds its own fixture, so ids
 * start again at 0, and then steps frames by hand, because fades and removals take several of
 * them. Probe views record events such as "data", "closing" and "closed", and the captured log
 * shows how failures are reported.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class DialogsServiceTests
{
    /// <summary>
    /// Children are listed in sibling order, which runs bottom to top, and an empty layer gives an
    /// empty string.
    /// </summary>
    private static string Names(SceneObject layer) => string.Join(" ", layer.Children.Select(child => child.Name));

    /// <summary>
    /// Turns the part after the colon in a request into flags; a request without one passes an
    /// empty text and gets None.
    /// </summary>
    private static ViewCreationOptions Options(string text) => text switch
    {
        "bare" => ViewCreationOptions.NoShroud,
        "instant" => ViewCreationOptions.DisplayWithoutAnimation,
        "ignored" => ViewCreationOptions.CreateWithoutDisplaying | ViewCreationOptions.DontRemoveOnSceneChange,
        _ => ViewCreationOptions.None,
    };

    /// <summary>Requests as "Name[:options]"; what each layer holds afterwards, bottom to top.</summary>
    [Theory]
    [InlineData("a dialog sits right above its own shroud", "SettingsDialog",
        "", "Shroud_SettingsDialog_id:0 SettingsDialog_id:0", "", "")]
    [InlineData("a later dialog goes above the earlier one and both shrouds", "SettingsDialog RateUsDialog",
        "", "Shroud_SettingsDialog_id:0 SettingsDialog_id:0 Shroud_RateUsDialog_id:1 RateUsDialog_id:1", "", "")]
    [InlineData("NoShroud leaves a dialog bare", "SettingsDialog:bare RateUsDialog",
        "", "SettingsDialog_id:0 Shroud_RateUsDialog_id:1 RateUsDialog_id:1", "", "")]
    [InlineData("a screen never has a shroud", "GameScreen SettingsDialog",
        "GameScreen_id:0", "Shroud_SettingsDialog_id:1 SettingsDialog_id:1", "", "")]
    [InlineData("widgets and loaders have layers of their own", "CongratsScreen LoadingScreen GameScreen",
        "GameScreen_id:2", "", "CongratsScreen_id:0", "LoadingScreen_id:1")]
    [InlineData("the same name twice makes two views with their own ids", "SettingsDialog SettingsDialog:instant",
        "", "Shroud_SettingsDialog_id:0 SettingsDialog_id:0 Shroud_SettingsDialog_id:1 SettingsDialog_id:1", "", "")]
    [InlineData("the flags that change nothing change nothing", "SettingsDialog:ignored",
        "", "Shroud_SettingsDialog_id:0 SettingsDialog_id:0", "", "")]
    public void Views_go_to_the_layer_of_their_kind_in_creation_order_with_a_shroud_under_each_dialog(
        string name, string requests, string screens, string dialogs, string widgets, string loaders)
    {
        using var views = new ViewsFixture();
        var shown = new List<IDialogController>();
        foreach (var request in requests.Split(' '))
        {
            var parts = request.Split(':');
            // "SettingsDialog:instant" splits into a view name and an option word, while
            // "GameScreen" has one part and falls back to the empty option.
            shown.Add(views.Show(Enum.Parse<ViewName>(parts[0]), Options(parts.Length > 1 ? parts[1] : "")));
        }

        views.Host.Step(3);
        // Comparing inside Assert.True lets the case name serve as the failure message.
        Assert.True(screens == Names(views.Layer(ViewType.Screen)), name);
        Assert.True(dialogs == Names(views.Layer(ViewType.Dialog)), name);
        Assert.True(widgets == Names(views.Layer(ViewType.Widget)), name);
        Assert.True(loaders == Names(views.Layer(ViewType.Loader)), name);
        // One stack spans all the layers in opening order, oldest first, so screens, widgets and
        // loaders are on it as well as dialogs.
        Assert.Equal(shown, views.Dialogs.DialogStack);
        // Ids come from one counter shared by all kinds of view: opening CongratsScreen,
        // LoadingScreen and GameScreen gives "0", "1" and "2" although each sits in a different
        // layer.
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown.Select(v => v.ViewUID));
        foreach (var view in shown)
        {
            // Screens and bare dialogs have no shroud, so the link is checked just where one
            // exists.
            if (views.Dialogs.GetShroud(view) is { } shroud)
            {
                Assert.Same(view, shroud.LinkedController);
            }
        }
    }

    [Fact]
    public void Closing_by_name_takes_the_newest_view_and_ids_are_never_reused()
    {
        using var views = new ViewsFixture();
        var states = new List<object?>();
        App.Instance.Subscribe(NotificationType.DisplayingDialogStateChanged, (_, p) => states.Add(p!.Data));

        var first = views.Show(ViewName.SettingsDialog);
        var second = views.Show(ViewName.SettingsDialog);
        // Two open views share this name, and closing by name picks the newer, id 1, leaving id 0
        // open.
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.SettingsDialog, false));
        views.Host.Step(5);
        Assert.Equal(new[] { first }, views.Dialogs.DialogStack);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, views.Dialogs.GetLastDialog());

        views.Dialogs.CloseDialog(first.ViewUID);
        views.Host.Step();
        // One frame after the call the view is still fading; it leaves the stack and records
        // "closed" in the frames that follow.
        Assert.Equal(ViewVisibility.Disappearing, first.Visibility);
        views.Host.Step(5);
        var third = views.Show(ViewName.SettingsDialog);

        // Ids 0 and 1 are both closed by now, yet the counter moves on to 2.
        Assert.Equal("2", third.ViewUID);
        // The notification marks the change between no views and some views: true for the first
        // opening, nothing for the second opening or its close, false once the last view goes, and
        // true again for the third.
        Assert.Equal(new object?[] { true, false, true }, states);
        Assert.Equal(new[] { "data", "closing", "closed" }, first.Events);
        Assert.Equal("Shroud_SettingsDialog_id:2 SettingsDialog_id:2", Names(views.Layer(ViewType.Dialog)));
        Assert.True(views.Host.LogCapture.Contains("Dialog closed: SettingsDialog. Id = 1"));
        Assert.Null(views.Dialogs.GetShroud(first));
        // The id of a view that has already closed is refused like one that never existed.
        Assert.Throws<InvalidOperationException>(() => views.Dialogs.CloseDialog(first.ViewUID));
    }

    [Fact]
    public void Asking_to_close_a_view_that_is_not_open_is_logged_or_refused_and_changes_nothing()
    {
        using var views = new ViewsFixture();
        var open = views.Show(ViewName.SettingsDialog);

        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.RateUsDialog, false));
        // The two routes differ: a notification naming a view that is not open leaves an info
        // entry in the log, while a direct call with an unknown id throws to its caller.
        var refused = Assert.Throws<InvalidOperationException>(() => views.Dialogs.CloseDialog("7"));
        views.Host.Step(5);

        Assert.Equal("Can't find dialog 7 to close", refused.Message);
        Assert.True(views.Host.LogCapture.Contains("Can't find dialog RateUsDialog to close", LogLevel.Info));
        Assert.Equal(new[] { open }, views.Dialogs.DialogStack);
        Assert.Equal(ViewVisibility.Visible, open.Visibility);
        Assert.DoesNotContain(views.Host.LogCapture.Entries, entry => entry.Level == LogLevel.Error);
    }

    /// <summary>
    /// The next id shows how far creation got. Without a prefab no id is used up, so the following
    /// dialog gets 1; a prefab lacking the controller fails after id 1 was taken, so the following
    /// dialog gets 2.
    /// </summary>
    [Theory]
    [InlineData(ViewName.LevelCompleteDialog, "The view LevelCompleteDialog does not have prefab linked", "1")]
    [InlineData(ViewName.HelpDialog, "The dialog HelpDialog does not have BaseDialogController attached", "2")]
    public void A_view_that_cannot_be_made_is_logged_and_the_others_go_on(ViewName name, string message, string nextId)
    {
        using var views = new ViewsFixture();
        var before = views.Show(ViewName.SettingsDialog);
        var states = new List<object?>();
        // Subscribing after the first dialog has opened means any state change recorded would come
        // from the failed request, and none is expected.
        App.Instance.Subscribe(NotificationType.DisplayingDialogStateChanged, (_, p) => states.Add(p!.Data));

        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name));
        var after = views.Show(ViewName.SettingsDialog);
        views.Host.Step(3);

        // Just the end of the entry is compared, since the logged text may carry something before
        // the message.
        Assert.Contains(views.Host.LogCapture.Entries, entry => entry.Level == LogLevel.Error && entry.Message.EndsWith(message, StringComparison.Ordinal));
        Assert.Equal(new[] { before, after }, views.Dialogs.DialogStack);
        Assert.Equal(nextId, after.ViewUID);
        Assert.Empty(states);
        // Called directly, the same failure reaches the caller as an exception; through the
        // ShowView notification it is logged and later requests still work.
        Assert.Throws<InvalidOperationException>(() => views.Dialogs.CreateDialog(name, ViewCreationOptions.None));
    }

    [Fact]
    public void A_dialog_shown_without_animation_is_whole_at_once_while_its_shroud_still_fades_in()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog, ViewCreationOptions.DisplayWithoutAnimation, data: "payload");
        var shroud = views.Dialogs.GetShroud(view)!;

        // These values are read before any frame is stepped, so they prove the dialog skipped its
        // animation instead of finishing it quickly.
        Assert.Equal((1f, 1f), (view.Fader!.Alpha, view.SceneObject.LocalScale.X));
        Assert.Equal(new[] { "data" }, view.Events);
        Assert.Equal("payload", view.Data);
        Assert.Equal(0f, shroud.shroudImage!.Color.A);
        Assert.False(shroud.IsInteractable);
        views.Host.Step();
        // The shroud fade spans two frames of this fixture: partly opaque after the first, at its
        // full colour and open to taps after the second.
        Assert.InRange(shroud.shroudImage.Color.A, 0.01f, shroud.shroudColor.A - 0.01f);
        views.Host.Step();
        Assert.Equal(shroud.shroudColor, shroud.shroudImage.Color);
        Assert.True(shroud.IsInteractable);
    }

    [Fact]
    public void A_tap_on_the_shroud_while_it_fades_in_does_nothing_and_afterwards_closes_the_dialog()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        var shroud = views.Dialogs.GetShroud(view)!;

        // The shroud is not interactive until its fade ends, so this early tap is dropped and not
        // kept for later.
        views.Host.Click(ViewsFixture.Beside);
        Assert.Equal(new[] { "data" }, view.Events);
        views.Host.Step();
        // With the fade over, a tap on the card itself must still not count as a tap beside it.
        views.Host.Click(ViewsFixture.OnCard);
        Assert.Equal(new[] { "data" }, view.Events);
        views.Host.Click(ViewsFixture.Beside);
        Assert.Equal(new[] { "data", "closing" }, view.Events);

        // The view must be destroyed, but its shroud may instead be kept inactive for another
        // opening, so the two are checked differently.
        views.Host.RunUntil(() => view.SceneObject.IsDestroyed && ClosedView.IsGone(shroud), 10, "closed");
        Assert.Empty(views.Dialogs.DialogStack);
        Assert.Empty(views.Layer(ViewType.Dialog).Children);
    }

    [Fact]
    public void Closing_while_the_shroud_fades_in_fades_it_out_from_its_full_colour()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        var shroud = views.Dialogs.GetShroud(view)!;
        var closed = new List<Shroud>();
        shroud.onClosed += closed.Add;
        views.Host.Step();
        // The alpha is copied out now because closing the dialog overwrites the image colour.
        var halfway = shroud.shroudImage!.Color.A;

        view.CloseDialog(false);

        Assert.InRange(halfway, 0.01f, shroud.shroudColor.A / 2f + 0.01f);
        // Closing sets the shroud straight to its full colour, even from a half-finished fade, and
        // the fade out starts there. Taps are refused from the same moment.
        Assert.Equal(shroud.shroudColor, shroud.shroudImage.Color);
        Assert.False(shroud.IsInteractable);
        views.Host.Step();
        Assert.InRange(shroud.shroudImage.Color.A, 0.01f, shroud.shroudColor.A - 0.01f);
        views.Host.RunUntil(() => ClosedView.IsGone(shroud), 10, "shroud gone");
        // The list holds one entry, so the closed event fired exactly once and passed the shroud
        // itself.
        Assert.Equal(new[] { shroud }, closed);
    }

    [Fact]
    public void Nested_blocking_operations_keep_one_locker_that_goes_with_the_last_end()
    {
        using var views = new ViewsFixture();
        var locker = views.Layer(ViewType.Locker);
        var counts = new List<string>();
        void Send(NotificationType type, string? description)
        {
            // A null description sends no parameters at all, which the service logs as UNKNOWN.
            App.Instance.Dispatch(type, description == null ? null : new UiBlockingNotificationParams { OperationDescription = description });
            views.Host.Step();
            // Each entry reads "operations:lockers", so "2:1" means two running operations sharing
            // one locker.
            counts.Add($"{views.Dialogs.BlockingOperationsCount}:{locker.Children.Count}");
        }

        Send(NotificationType.UiBlockingOperationStart, "save");
        var first = views.Dialogs.UiLocker;
        Send(NotificationType.UiBlockingOperationStart, null);
        Send(NotificationType.UiBlockingOperationEnd, "save");
        Assert.Same(first, views.Dialogs.UiLocker);
        Send(NotificationType.UiBlockingOperationEnd, null);
        // This end has no matching start. The count stays at 0 instead of going negative, which is
        // why the next start gives "1:1" and brings up a locker.
        Send(NotificationType.UiBlockingOperationEnd, null);
        Send(NotificationType.UiBlockingOperationStart, "again");

        Assert.Equal(new[] { "1:1", "2:1", "1:1", "0:0", "0:0", "1:1" }, counts);
        // The first locker went away with the last end, so a later operation gets a new one.
        Assert.NotSame(first, views.Dialogs.UiLocker);
        var log = views.Host.LogCapture.Messages().Where(m => m.Contains("operation.", StringComparison.Ordinal)).TakeLast(6).ToArray();
        Assert.EndsWith("Added operation. Description: save. Blocking operations count: 1", log[0]);
        Assert.EndsWith("Added operation. Description: UNKNOWN. Blocking operations count: 2", log[1]);
        // The unmatched end is logged as a removal too, with the count still at 0.
        Assert.EndsWith("Removed operation. Description: UNKNOWN. Blocking operations count: 0", log[4]);
    }

    [Fact]
    public void The_locker_takes_every_tap_meant_for_the_views_below_it()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        // The dialog is fully open before blocking starts, so the locker alone accounts for the
        // lost taps.
        views.Host.Step(3);
        App.Instance.Dispatch(NotificationType.UiBlockingOperationStart);
        views.Host.Step();

        views.Host.Click(ViewsFixture.OnPrimary);
        views.Host.Click(ViewsFixture.Beside);
        Assert.Equal(0, view.PrimaryPresses);
        Assert.Equal(new[] { "data" }, view.Events);

        App.Instance.Dispatch(NotificationType.UiBlockingOperationEnd);
        views.Host.Step();
        views.Host.Click(ViewsFixture.OnPrimary);
        // A count of 1 shows that the blocked taps were swallowed and not replayed once the locker
        // went.
        Assert.Equal(1, view.PrimaryPresses);
    }

    [Fact]
    public void Setting_a_layer_moves_what_the_old_one_held_and_calls_chain()
    {
        using var views = new ViewsFixture();
        var screen = views.Show(ViewName.GameScreen);
        var old = views.Layer(ViewType.Screen);
        var replacement = new SceneObject("NewScreens").Stretch();

        Assert.Same(views.Dialogs, views.Dialogs.SetScreensRootTransform(replacement));
        // Putting the old layer back moves the screen a second time, so after both calls it has
        // its first parent again and the replacement is empty.
        views.Dialogs.SetScreensRootTransform(old);
        views.Host.Step();

        Assert.Same(old, screen.SceneObject.Parent);
        Assert.Empty(replacement.Children);
        Assert.False(replacement.IsDestroyed, "a layer of the game's own stays when it is replaced");
        Assert.Same(old, views.Dialogs.GetScreensRootTransform());
    }

    [Fact]
    public void Faulty_interface_settings_are_reported_and_what_they_do_link_still_works()
    {
        // Three names face two templates, so SettingsDialog and AlertDialog are paired with
        // T_Dialog and RateUsDialog has none. The shroud template names nothing usable, and no
        // locker template is given.
        using var views = new ViewsFixture(host => host.Runtime.Resources.SetText("settings/UiSystemSettingsAsset", """
            { "data": { "shroudTemplate": "nope",
              "names": [ "SettingsDialog", "AlertDialog", "RateUsDialog" ], "templates": [ "T_Dialog", "T_Dialog" ] } }
            """));
        var settings = views.Show(ViewName.SettingsDialog);
        // The alert name does have a template, yet the alert cannot be made from it; that is
        // logged, and the RateUsDialog request after it is still handled.
        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams());
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.RateUsDialog));
        views.Host.Step(3);

        var errors = views.Host.LogCapture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, e => e.EndsWith("No UI locker template with a UILocker is set; input is not blocked.", StringComparison.Ordinal));
        Assert.Contains("UiSystemSettings lists 3 view names and 2 templates; only the first 2 pairs are used.", errors);
        Assert.Contains(errors, e => e.EndsWith("No shroud template with a Shroud is set; SettingsDialog_id:0 opens without one.", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith("Could not create Alert dialog", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith("The view RateUsDialog does not have prefab linked", StringComparison.Ordinal));
        // The dialog opens normally without its shroud: a missing shroud template is reported but
        // does not stop the view.
        Assert.Equal(ViewVisibility.Visible, settings.Visibility);
        Assert.Null(views.Dialogs.GetShroud(settings));
    }
}
