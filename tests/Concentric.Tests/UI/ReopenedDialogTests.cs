/*
 * Checks that a closed small dialog which is opened again behaves like a freshly built one. Each
 * test opens a dialog through Open, answers it with a real click, steps the host until it has
 * closed, then opens the same name again and requires the very same view object back. Open records
 * what is drawn on each frame, so the two openings can be compared frame by frame. Callback lists,
 * click counters and the analytics file show who was answered and how often. All tests work on the
 * one headless host that the constructor starts, so frames must be stepped between actions.
 */
using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Services;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The dialogs service opens a closed small dialog again instead of building a new one. The player must
/// not tell: it looks the same frame by frame, answers its new opener only, reports each answer once,
/// clicks once per tap, and follows a theme or language change made while it was closed.
/// </summary>
public sealed class ReopenedDialogTests : IDisposable
{
    /// <summary>
    /// Serves both as the number of opening frames compared and as the wait after a tap. A dialog
    /// must therefore be fully visible, and later fully gone, within 12 frames, or the asserts
    /// after these waits fail.
    /// </summary>
    private const int OPENING_FRAMES = 12;

    private readonly HeadlessHost _host;
    private readonly DialogsService _dialogs;

    public ReopenedDialogTests()
    {
        _host = GameHost.StartRunning();
        _dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        // The loader object exists while the game starts, so its absence is the sign that start-up
        // has ended. The wait gives up after 100 frames.
        _host.RunUntil(() => SceneObject.Find("GameLoader") == null, 100, "start-up over");
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<ViewName, string> Dialogs => new()
    {
        { ViewName.NoInternetDialog, "no_connection" },
        { ViewName.ConfirmDialog, "restart_level" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_reopened_dialog_looks_and_answers_like_a_new_one(ViewName name, string reason)
    {
        var first = new List<bool>();
        var (view, freshFrames) = Open(name, first.Add);
        var firstSounds = ClickCounter.ListenTo(view);
        Tap(Buttons(view).Main);
        _host.Step(OPENING_FRAMES);
        // The view must be gone and off the stack before the second opening, otherwise that
        // opening would not exercise reuse at all.
        Assert.True(ClosedView.IsGone(view));
        Assert.Empty(_dialogs.DialogStack);

        var second = new List<bool>();
        var (again, reopenedFrames) = Open(name, second.Add);
        Assert.Same(view, again);
        // Every frame is compared, not just the last, so a leftover scale, alpha or position from
        // the closing shows up even if the animation later corrects it.
        for (var frame = 0; frame < OPENING_FRAMES; frame++)
        {
            Assert.True(freshFrames[frame].SequenceEqual(reopenedFrames[frame]), $"frame {frame} of the opening differs:\n{Diff(freshFrames[frame], reopenedFrames[frame])}");
        }

        Assert.NotEqual("0", again.ViewUID);
        var sounds = ClickCounter.ListenTo(again);
        // The second tap lands while the dialog is already closing. It still clicks, which gives
        // two sounds, but it must not answer again: the callback list and the analytics each hold
        // one refusal.
        Tap(Buttons(again).Other);
        Tap(Buttons(again).Other);
        _host.Step(OPENING_FRAMES);

        Assert.Equal(new[] { true }, first);
        Assert.Equal(new[] { false }, second);
        Assert.Equal(2, sounds.Played.Count);
        // The counter from the first opening must stay at one although the same view was tapped
        // twice more, so listeners of the last opening do not pile up on the reused view.
        Assert.Single(firstSounds.Played);
        Assert.Equal(new[] { $"{reason} accept", $"{reason} reject" }, PopUps());
        Assert.True(ClosedView.IsGone(again));
        Assert.Empty(_dialogs.DialogStack);
        Assert.False(_dialogs.IsDisplayingDialog);
    }

    [Fact]
    public void A_dialog_reopened_after_a_theme_and_language_change_shows_them()
    {
        var (view, _) = Open(ViewName.NoInternetDialog, _ => { });
        var lightCard = CardColor(view);
        Tap(Buttons(view).Main);
        _host.Step(OPENING_FRAMES);

        ((IGameOptionsService)App.Get(typeof(GameOptionsService))!).DarkMode = true;
        // Both changes are made while the dialog is closed, so the reopening itself has to bring
        // its colours and texts up to date.
        var locale = (ILocaleService)App.Get(typeof(LocaleService))!;
        locale.SetLanguage("German", null);
        _host.Step();
        var (again, _) = Open(ViewName.NoInternetDialog, _ => { });

        Assert.Same(view, again);
        Assert.NotEqual(lightCard, CardColor(again));
        Assert.Equal(Theme.Dark[ThemeToken.Surface], CardColor(again));
        var texts = again.SceneObject.GetComponentsInChildren<Text>().Select(text => text.Value).ToList();
        Assert.Contains(locale.GetString("ids_no_internet"), texts);
        Assert.Contains(locale.GetString("ids_retry"), texts);
        // Guards the check above it: if the lookup merely gave back its key, an untranslated label
        // would match as well.
        Assert.NotEqual("ids_retry", locale.GetString("ids_retry"));
    }

    [Fact]
    public void A_dialog_made_again_without_a_callback_does_not_answer_the_last_opener()
    {
        var first = new List<bool>();
        var (view, _) = Open(ViewName.ConfirmDialog, first.Add);
        Tap(Buttons(view).Main);
        _host.Step(OPENING_FRAMES);

        // Made without data at all: nothing of the last opening may answer for it.
        var again = (BaseViewController)_dialogs.CreateDialog(ViewName.ConfirmDialog, ViewCreationOptions.None);
        _host.Step(OPENING_FRAMES);
        Tap(Buttons(again).Main);
        _host.Step(OPENING_FRAMES);

        Assert.Same(view, again);
        // The list still holds only the answer of the first opening. A callback kept on the reused
        // view would have added a second true here.
        Assert.Equal(new[] { true }, first);
    }

    /// <summary>Opens the dialog and records what each frame of its opening draws of it and its shroud, without the widgets' identities.</summary>
    private (BaseViewController View, List<string[]> Frames) Open(ViewName name, Action<bool> callback)
    {
        // The view is read from the stack directly after the dispatch, with no frame between, so
        // the recording starts at the first frame of the opening.
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, ViewCreationOptions.None, callback));
        var view = (BaseViewController)_dialogs.GetLastDialog()!;
        var shroud = _dialogs.GetShroud(view)!.SceneObject;
        var frames = new List<string[]>();
        for (var frame = 0; frame < OPENING_FRAMES; frame++)
        {
            _host.Step();
            // Each draw command becomes a string of its visible values only. The list keeps the
            // drawing order, so a change of order counts as a difference too.
            frames.Add(_host.Renderer.Commands.Where(c => Within(c.Widget, view.SceneObject) || Within(c.Widget, shroud)).Select(c => $"{c.Kind} {c.Rect} {c.Color} {c.Rotation} {c.Radius} {c.Thickness} {c.Text} {c.Size} {c.Sprite} {c.Clip}").ToArray());
        }

        Assert.Equal(ViewVisibility.Visible, view.Visibility);
        return (view, frames);
    }

    /// <summary>
    /// Climbs from the widget through its parents until it meets the root, which itself counts as
    /// inside. A command without a widget belongs to nothing and gives false.
    /// </summary>
    private static bool Within(Component? widget, SceneObject root)
    {
        for (var node = widget?.SceneObject; node != null; node = node.Parent)
        {
            if (node == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Main is the button that answers true and Other the one that answers false, which lets one
    /// test body serve both dialogs. A new dialog in the data needs its own case here, or the
    /// switch throws.
    /// </summary>
    private static (Button Main, Button Other) Buttons(BaseViewController view) => view switch
    {
        NoInternetDialog dialog => (dialog.retryButton!, dialog.closeButton!),
        ConfirmDialog dialog => (dialog.yesButton!, dialog.noButton!),
        _ => throw new ArgumentException(view.GetType().Name),
    };

    private static Color CardColor(BaseViewController view) => view.SceneObject.FindChild(ViewKit.CARD_NAME)!.GetComponent<Image>()!.Color;

    private void Tap(Component widget) => _host.Click(DrawList.WorldRect(widget.SceneObject, out _).Center);

    private List<string> PopUps()
    {
        // Events wait in a buffer, so it is sent first; without that the file could lack the
        // latest answers. Each line of the file is one JSON event, reduced to its reason and
        // result, such as "restart_level accept".
        AppMetricaExt.Instance.SendEventsBuffer();
        return File.ReadAllLines(Path.Combine(_host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("event").GetString() == PopUpEvent.NAME)
            .Select(e => e.GetProperty("params").GetProperty("show_reason").GetProperty("value").GetString() + " "
                + e.GetProperty("params").GetProperty("result").GetProperty("value").GetString())
            .ToList();
    }

    /// <summary>
    /// Lists up to ten commands found in only one of the two frames, with a minus for the fresh one
    /// and a plus for the reopened one. It compares as sets, so frames that differ only in order or
    /// repeats yield no lines.
    /// </summary>
    private static string Diff(string[] fresh, string[] reopened) =>
        string.Join("\n", fresh.Except(reopened).Select(c => "- " + c).Concat(reopened.Except(fresh).Select(c => "+ " + c)).Take(10));
}
