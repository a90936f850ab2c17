/*
 * Drives the alert dialog through the running game, from the ShowAlert notification to the
 * callback. The constructor boots a host and waits for start-up to end; Raise then dispatches a
 * request and hands back the dialog on top. Tests answer with taps at screen positions, and the
 * close callback collects the answers in _answers. Steps between the actions give the dialog time
 * to open or to be destroyed.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class AlertDialogTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly DialogsService _dialogs;
    /// <summary>
    /// One "result payload" entry for each callback call, so a callback that runs twice shows up as
    /// a second entry. xUnit creates the class anew for each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _answers = new();

    public AlertDialogTests()
    {
        _host = GameHost.StartRunning();
        App.Instance.Dispatch(NotificationType.UiBlockingOperationEnd);
        _dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        // Taps go to screen positions, so the tests wait until the loader's object is gone before
        // they raise anything.
        _host.RunUntil(() => SceneObject.Find("GameLoader") == null, 100, "start-up over");
    }

    public void Dispose() => _host.Dispose();

    private AlertDialog Raise(AlertDialogType type, string? positive = null, string? negative = null)
    {
        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams
        {
            AlertType = type,
            Title = "Saved game",
            Body = "Keep it?",
            BodyAlignment = TextAlignment.Left,
            Payload = 42,
            CloseDelegate = (result, payload) => _answers.Add($"{result} {payload}"),
            PositiveButtonText = positive,
            NegativeButtonText = negative,
        });
        // The dialog is read before any step, so the dispatch itself must have created it. The
        // cast throws if a dialog of another type is on top.
        var alert = (AlertDialog)_dialogs.GetLastDialog()!;
        _host.Step(10);
        return alert;
    }

    private void Tap(SceneObject node) => _host.Click(DrawList.WorldRect(node, out _).Center);

    private void TapBeside() => _host.Click(new System.Numerics.Vector2(40f, 40f));

    [Theory]
    [InlineData(AlertDialogType.Ok, "SingleOk", "OkButton")]
    [InlineData(AlertDialogType.YesNo, "Negative Positive", "Right")]
    [InlineData(AlertDialogType.None, "Wheel", "")]
    public void Each_kind_shows_its_own_buttons_or_the_wheel(AlertDialogType type, string shown, string primary)
    {
        var alert = Raise(type);
        // The order of this array sets the order of the names in the expected string: a yes/no
        // alert gives "Negative Positive", not the reverse.
        var parts = new[] { alert.singleOkButtonContainer!, alert.negativeButtonContainer!, alert.positiveButtonContainer!, alert.wheel! };
        Assert.Equal(shown, string.Join(" ", parts.Where(part => part.ActiveSelf).Select(part => part.Name)));
        Assert.Equal(primary, alert.primaryButton?.SceneObject.Name ?? "");
        Assert.Equal(("Saved game", "Keep it?", TextAlignment.Left), (alert.titleTextField!.Value, alert.bodyTextField!.Value, alert.bodyTextField.Alignment));
    }

    /// <summary>
    /// A null target stands for a tap beside the card, which must count as a refusal even on an
    /// alert with only an OK button. The 42 is the payload set in Raise.
    /// </summary>
    public static TheoryData<string, AlertDialogType, Func<AlertDialog, SceneObject?>, string> Answers => new()
    {
        { "OK", AlertDialogType.Ok, alert => alert.singleOkButton!.SceneObject, "Positive 42" },
        { "a tap beside an OK alert", AlertDialogType.Ok, _ => null, "Negative 42" },
        { "yes", AlertDialogType.YesNo, alert => alert.positiveButton!.SceneObject, "Positive 42" },
        { "no", AlertDialogType.YesNo, alert => alert.negativeButton!.SceneObject, "Negative 42" },
        { "a tap beside a yes/no alert", AlertDialogType.YesNo, _ => null, "Negative 42" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_goes_to_the_callback_with_the_payload_once_and_the_alert_closes(string what, AlertDialogType type, Func<AlertDialog, SceneObject?> target, string answer)
    {
        var alert = Raise(type);
        // Looked up once, before the first tap starts to close the alert. The second round repeats
        // the same tap, which must not add a second answer.
        var node = target(alert);
        for (var i = 0; i < 2; i++)
        {
            if (node == null)
            {
                TapBeside();
            }
            else
            {
                Tap(node);
            }
        }

        _host.Step(10);
        Assert.True(new[] { answer }.SequenceEqual(_answers), $"{what}: {string.Join(", ", _answers)}");
        Assert.True(alert.SceneObject.IsDestroyed, what);
    }

    [Fact]
    public void A_waiting_alert_ignores_taps_beside_it_and_goes_only_when_closed_by_name()
    {
        var alert = Raise(AlertDialogType.None);
        TapBeside();
        _host.Step(5);
        Assert.False(alert.SceneObject.IsDestroyed);

        // Closing by view name destroys the alert without calling the callback, hence the empty
        // answers below.
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.AlertDialog, false));
        _host.Step(10);

        Assert.True(alert.SceneObject.IsDestroyed);
        Assert.Empty(_answers);
    }

    [Fact]
    public void Button_captions_come_from_the_request_and_an_empty_one_keeps_the_default()
    {
        var plain = Raise(AlertDialogType.YesNo);
        var defaults = (plain.positiveButtonText!.Value, plain.negativeButtonText!.Value);
        // The earlier alerts stay open beneath the new ones; the plain one supplies the default
        // captions to compare with.
        var ok = Raise(AlertDialogType.Ok, positive: "Fine");
        var yesNo = Raise(AlertDialogType.YesNo, positive: "Keep", negative: "");

        Assert.All(new[] { defaults.Item1, defaults.Item2 }, caption => Assert.False(string.IsNullOrWhiteSpace(caption)));
        Assert.Equal("Fine", ok.singleOkButtonText!.Value);
        Assert.Equal(("Keep", defaults.Item2), (yesNo.positiveButtonText!.Value, yesNo.negativeButtonText!.Value));
        // A language change must not put the localized default back over a caption that came with
        // the request.
        App.Instance.Dispatch(NotificationType.LanguageChanged);
        Assert.Equal("Keep", yesNo.positiveButtonText.Value);
    }

    [Fact]
    public void Requests_and_types_it_cannot_show_are_logged()
    {
        var alert = Raise(AlertDialogType.Ok);
        // An undefined type is stored and logged, but the OK button shown before stays. The
        // request without a payload below is logged too and opens nothing, so the stack still
        // holds one dialog.
        alert.SetType((AlertDialogType)7);
        App.Instance.Dispatch(NotificationType.ShowAlert);

        Assert.Equal((AlertDialogType)7, alert.Type);
        Assert.True(alert.singleOkButtonContainer!.ActiveSelf);
        Assert.True(_host.LogCapture.Contains("Not implemented alert dialog type: 7", LogLevel.Error));
        Assert.True(_host.LogCapture.Contains("ShowAlert needs a ShowAlertNotificationParams payload, not none.", LogLevel.Error));
        Assert.Single(_dialogs.DialogStack);
        Assert.True(_host.LogCapture.Contains(
            "Show alert: [ShowAlertNotificationParams: AlertType=Ok, CloseDelegate=Concentric.UI.AlertCloseHandler, Payload=42, Title=Saved game, Body=Keep it?, PositiveButtonText=, NegativeButtonText=]"));
    }
}
