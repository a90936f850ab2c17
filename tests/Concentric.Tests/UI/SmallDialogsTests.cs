/*
 * Opens the no-internet, confirm and privacy dialogs in a running game and answers them by clicks
 * on the screen. Each test lets the constructor finish the start-up, shows a dialog through the
 * notification that opens views, taps, and steps the host so that the dialog can close. Results
 * are read from the callback's answers, the analytics log, the captured log and a recording
 * launcher that stands in for the system browser.
 */
using System.Text.Json;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public sealed class SmallDialogsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly DialogsService _dialogs;
    private readonly RecordingAddressLauncher _browser = new();
    /// <summary>
    /// A list and not a single flag, so that an answer given twice shows up.
    /// </summary>
    private readonly List<bool> _answers = new();

    public SmallDialogsTests()
    {
        // The recording launcher is set before the boot, so no address can reach a real browser.
        _host = GameHost.StartRunning(host => host.Runtime.Platform.AddressLauncher = _browser);
        _dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        // Waiting for the loader to go keeps the start-up from mixing with the dialog under test.
        _host.RunUntil(() => SceneObject.Find("GameLoader") == null, 100, "start-up over");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The dialog is fetched right after the dispatch, so it must be opened within that call. The
    /// ten frames then let it finish appearing, before which a tap might not count.
    /// </summary>
    private T Show<T>(ViewName name, object? data) where T : BaseViewController
    {
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, ViewCreationOptions.None, data));
        var view = (T)_dialogs.GetLastDialog()!;
        _host.Step(10);
        return view;
    }

    /// <summary>
    /// Null stands for a tap near the screen's corner, beside the dialog.
    /// </summary>
    private void Tap(Component? widget) =>
        _host.Click(widget == null ? new System.Numerics.Vector2(40f, 40f) : DrawList.WorldRect(widget.SceneObject, out _).Center);

    /// <summary>
    /// Events are buffered, so the buffer is sent before the log is read. What remains is the
    /// pop-up events in order, each flattened to a line such as "pop_up_id=
    /// show_reason=no_connection result=accept".
    /// </summary>
    private List<string> PopUps()
    {
        AppMetricaExt.Instance.SendEventsBuffer();
        return File.ReadAllLines(Path.Combine(_host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == PopUpEvent.NAME)
            .Select(e => string.Join(" ", e.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}={p.Value.GetProperty("value").GetString()}")))
            .ToList();
    }

    /// <summary>
    /// A row names the case, the view, the widget to tap, the answer expected and the event
    /// expected. The widget is a function because the dialog does not exist until the test shows
    /// it, and null means a tap beside it.
    /// </summary>
    public static TheoryData<string, ViewName, Func<BaseViewController, Component?>, bool, string> Answers => new()
    {
        { "retry", ViewName.NoInternetDialog, v => ((NoInternetDialog)v).retryButton, true, "pop_up_id= show_reason=no_connection result=accept" },
        { "close", ViewName.NoInternetDialog, v => ((NoInternetDialog)v).closeButton, false, "pop_up_id= show_reason=no_connection result=reject" },
        { "a tap beside the no-internet dialog", ViewName.NoInternetDialog, _ => null, false, "pop_up_id= show_reason=no_connection result=reject" },
        { "yes", ViewName.ConfirmDialog, v => ((ConfirmDialog)v).yesButton, true, "pop_up_id= show_reason=restart_level result=accept" },
        { "no", ViewName.ConfirmDialog, v => ((ConfirmDialog)v).noButton, false, "pop_up_id= show_reason=restart_level result=reject" },
        { "a tap beside the confirm dialog", ViewName.ConfirmDialog, _ => null, false, "pop_up_id= show_reason=restart_level result=reject" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_is_reported_and_given_to_the_opener_once_and_the_dialog_closes(
        string what, ViewName name, Func<BaseViewController, Component?> target, bool answer, string reported)
    {
        var view = Show<BaseViewController>(name, new Action<bool>(_answers.Add));
        var sounds = ClickCounter.ListenTo(view);
        Tap(target(view));
        Assert.Equal(ViewVisibility.Disappearing, view.Visibility);
        // The second tap hits a dialog that is already disappearing. Its button still clicks,
        // hence two sounds, but the answer and the event must not be repeated. A tap beside the
        // dialog makes no sound.
        Tap(target(view));
        _host.Step(10);

        Assert.Equal(target(view) == null ? 0 : 2, sounds.Played.Count);
        Assert.True(_answers.SequenceEqual(new[] { answer }), what);
        Assert.True(PopUps().SequenceEqual(new[] { reported }), $"{what}: {string.Join(" | ", PopUps())}");
        Assert.True(ClosedView.IsGone(view), what);
    }

    [Fact]
    public void A_dialog_shown_without_its_callback_says_so_and_still_closes_on_an_answer()
    {
        // A string takes the place of the callback. The error names the type received, and the
        // button must still close the dialog with nobody to tell.
        var view = Show<ConfirmDialog>(ViewName.ConfirmDialog, "not a callback");
        Tap(view.yesButton);
        _host.Step(10);

        Assert.True(_host.LogCapture.Contains("ConfirmDialog is shown with a callback taking a bool, not String", LogLevel.Error));
        Assert.True(ClosedView.IsGone(view));
    }

    [Fact]
    public void The_privacy_links_open_the_policy_page_and_nothing_beside_the_dialog_closes_it()
    {
        var privacy = Show<PrivacyDialog>(ViewName.PrivacyDialog, null);
        Tap(privacy.privacyButton);
        Tap(privacy.termsButton);
        Tap(null);
        // Shroud and back key are called directly, since this dialog should ignore them both as
        // well as the tap beside it; accepting is what closes it.
        privacy.OnShroudClicked();
        privacy.OnBackKey();
        _host.Step(10);

        // Both links lead to the same page, so the address is recorded twice.
        Assert.Equal(new[] { "https://concentric.example/privacy", "https://concentric.example/privacy" }, _browser.Opened);
        Assert.Equal(ViewVisibility.Visible, privacy.Visibility);
        Tap(privacy.acceptButton);
        Assert.Equal(ViewVisibility.Disappearing, privacy.Visibility);
    }

    [Fact]
    public void A_policy_address_that_is_not_a_plain_web_address_is_never_handed_to_the_system()
    {
        // The address is set before the dialog is shown. Its scheme is neither http nor https, so
        // the launcher must receive nothing and a warning must name the scheme.
        App.GetSettings().AppSettings.privacyPolicyLink = "javascript:alert(1)";
        var privacy = Show<PrivacyDialog>(ViewName.PrivacyDialog, null);
        Tap(privacy.privacyButton);

        Assert.Empty(_browser.Opened);
        Assert.True(_host.LogCapture.Contains("Address not opened: the scheme 'javascript' is not http or https", LogLevel.Warning));
    }
}
