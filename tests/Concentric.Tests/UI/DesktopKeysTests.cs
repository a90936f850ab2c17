/*
 * Checks how keyboard and mouse input reach the interface: Enter, Space and Escape on dialogs and
 * screens, and the tint of a button under the pointer. Most key tests open probe views through a
 * fixture, step frames until the views have opened, press keys and then read the events and press
 * counts the probes recorded. The privacy test starts a whole game host instead, and the button
 * test needs just a headless host with one node.
 */
using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class DesktopKeysTests
{
    [Fact]
    public void Esc_closes_a_dialog_that_a_tap_beside_it_would_close_and_Enter_or_Space_press_its_main_button()
    {
        using var views = new ViewsFixture();
        var first = views.Show(ViewName.SettingsDialog);
        var second = views.Show(ViewName.SettingsDialog);
        // Both dialogs have to finish opening first, because a dialog that is still opening
        // ignores keys.
        views.Host.Step(3);

        views.Host.PressKey(KeyCode.Enter);
        views.Host.PressKey(KeyCode.Space);
        // Both presses land on the newer dialog: keys go to the top of the stack and are not
        // shared with the dialog beneath.
        Assert.Equal((0, 2), (first.PrimaryPresses, second.PrimaryPresses));

        views.Host.PressKey(KeyCode.Escape);
        Assert.Equal(new[] { "data", "closing" }, second.Events);
        Assert.Equal(new[] { "data" }, first.Events);

        // The top dialog is on its way out: the keys go to the one under it.
        views.Host.PressKey(KeyCode.Enter);
        Assert.Equal(1, first.PrimaryPresses);
        views.Host.PressKey(KeyCode.Escape);
        // Closing is animated, so the stack empties some frames after the key press.
        views.Host.Step(5);
        Assert.Empty(views.Dialogs.DialogStack);
    }

    /// <summary>
    /// Each case pairs a label for the failure message with a set-up that runs right after the
    /// dialog is shown. The first set-up does nothing, which leaves the dialog still opening; the
    /// others step three frames or wait for a video first, so that opening is not what silences the
    /// keys.
    /// </summary>
    public static TheoryData<string, Action<ViewsFixture, ProbeView>> Silences => new()
    {
        { "while it opens", (_, _) => { } },
        { "while the UI is blocked", (views, _) => { views.Host.Step(3); App.Instance.Dispatch(NotificationType.UiBlockingOperationStart); } },
        { "under a loader", (views, _) => { views.Host.Step(3); views.Show(ViewName.LoadingScreen); views.Host.Step(3); } },
        { "under a rewarded video", (views, _) =>
            {
                var ads = (AdsService)IntegrationSubsystem.Instance.AdsService;
                views.Host.RunUntil(ads.IsRewardVideoReady, 300, "a video to show");
                Assert.True(ads.ShowVideo(true, "get_booster", null, false));
                views.Host.Step();
            }
        },
        { "while a text field has the keys", (views, view) =>
            {
                views.Host.Step(3);
                // The field is a child of the dialog itself, so focus alone, and not another view
                // on top, keeps the keys away.
                views.Host.Input.SetFocus(new SceneObject("field", view.SceneObject).AddComponent<TextInput>());
            }
        },
    };

    [Theory]
    [MemberData(nameof(Silences))]
    public void No_key_reaches_a_dialog(string when, Action<ViewsFixture, ProbeView> setUp)
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        setUp(views, view);

        views.Host.PressKey(KeyCode.Enter);
        views.Host.PressKey(KeyCode.Escape);

        // "data" is recorded when the view is shown, so a list holding just that entry means
        // Escape caused neither "closing" nor "back".
        Assert.True(view.PrimaryPresses == 0 && view.Events.SequenceEqual(new[] { "data" }), when);
    }

    /// <summary>
    /// The two cases reach the same state differently: a screen never gets a shroud, and the dialog
    /// is denied one by its option. Escape then records "back" and the view stays on the stack.
    /// </summary>
    [Theory]
    [InlineData(ViewName.GameScreen, ViewCreationOptions.None)]
    [InlineData(ViewName.SettingsDialog, ViewCreationOptions.NoShroud)]
    public void Esc_on_a_view_without_a_shroud_is_its_own_back_action_and_closes_nothing(ViewName name, ViewCreationOptions options)
    {
        using var views = new ViewsFixture();
        var view = views.Show(name, options);
        views.Host.Step(3);
        views.Host.PressKey(KeyCode.Escape);
        views.Host.Step(3);
        Assert.Equal(new[] { "data", "back" }, view.Events);
        Assert.Single(views.Dialogs.DialogStack);
    }

    [Fact]
    public void Esc_leaves_the_privacy_terms_open_and_Enter_accepts_them()
    {
        using var host = GameHost.Start(options: new HeadlessOptions { FrameSeconds = 0.1 });
        var dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        // The dialog is on the stack before it can take keys, so the wait is for full visibility
        // and not just for its presence.
        host.RunUntil(() => dialogs.GetOpenedDialogByName(ViewName.PrivacyDialog) is BaseViewController { Visibility: ViewVisibility.Visible }, 100, "privacy");
        var privacy = (PrivacyDialog)dialogs.GetOpenedDialogByName(ViewName.PrivacyDialog)!;

        host.PressKey(KeyCode.Escape);
        host.Step(5);
        Assert.Equal(ViewVisibility.Visible, privacy.Visibility);
        // Five frames after Escape the dialog is neither hidden nor on its way out, which rules
        // out a close that has merely begun.
        Assert.False(privacy.IsClosing);

        host.PressKey(KeyCode.Enter);
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME && privacy.SceneObject.IsDestroyed, 40, "accepted: the game scene");
    }

    [Fact]
    public void A_button_lights_under_the_mouse_darkens_at_once_when_pressed_and_lets_go_when_the_mouse_leaves()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("button");
        node.Anchor(Vector2.Zero, new Vector2(200f, 120f), new Vector2(100f, 100f), Vector2.Zero);
        var image = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var tints = new List<string>();
        // A colour that matches none of the three known tints comes back as hex, which is how the
        // disabled tint shows up as the last entry.
        string Tint() => image.Tint == Color.White ? "normal" : image.Tint == button.HoverTint ? "hover" : image.Tint == button.PressedTint ? "pressed" : image.Tint.ToHex();
        void Then(Action input)
        {
            // The tint is read one frame after the input, so every entry shows the state that
            // frame settled on.
            input();
            host.Step();
            tints.Add(Tint());
        }

        Then(() => host.Input.PointerMove(0, new Vector2(20f, 20f)));
        Then(() => host.Input.PointerMove(0, new Vector2(150f, 150f)));
        Then(() => host.Input.PointerDown(0, new Vector2(150f, 150f)));
        // Dragging off the held button restores the normal tint, and dragging back darkens it
        // again. The release at x 160 is still over the button, so the whole sequence counts as
        // one click.
        Then(() => host.Input.PointerMove(0, new Vector2(20f, 150f)));
        Then(() => host.Input.PointerMove(0, new Vector2(160f, 150f)));
        Then(() => host.Input.PointerUp(0, new Vector2(160f, 150f)));
        Then(() => host.Input.PointerMove(0, new Vector2(500f, 500f)));
        button.Interactable = false;
        // No frame is stepped here: disabling the button must change its tint immediately.
        tints.Add(Tint());

        Assert.Equal(new[] { "normal", "hover", "pressed", "normal", "pressed", "hover", "normal", button.DisabledTint.ToHex() }, tints);
        Assert.Equal(1, clicks);
    }
}
