using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class ViewControllerTests
{
    [Fact]
    public void A_screen_opens_and_closes_within_the_frame_even_when_asked_to_animate()
    {
        using var views = new ViewsFixture();
        var screen = views.Show(ViewName.GameScreen);
        Assert.Equal((1f, Vector2.One, ViewVisibility.Visible), (screen.Fader!.Alpha, screen.SceneObject.LocalScale, screen.Visibility));
        Assert.True(screen.Fader.Interactable && screen.Fader.BlocksInput);

        screen.CloseDialog(false);

        Assert.Equal(new[] { "data", "closing", "closed" }, screen.Events);
        Assert.Empty(views.Dialogs.DialogStack);
        views.Host.Step();
        Assert.True(screen.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_curve_eased_dialog_fades_and_grows_frame_by_frame_and_back_out()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        var seen = new List<(float Alpha, float Scale, ViewVisibility Visibility)>();
        void Look() => seen.Add((view.Fader!.Alpha, view.SceneObject.LocalScale.X, view.Visibility));

        Look();
        for (var i = 0; i < 2; i++)
        {
            views.Host.Step();
            Look();
        }

        view.CloseDialog(false);
        Look();
        views.Host.Step();
        Look();

        Assert.Equal(
            new[]
            {
                (0f, 0f, ViewVisibility.Appearing), (0.5f, 0.5f, ViewVisibility.Appearing), (1f, 1f, ViewVisibility.Visible),
                (1f, 1f, ViewVisibility.Disappearing), (0.5f, 0.5f, ViewVisibility.Disappearing),
            },
            seen);
        views.Host.RunUntil(() => view.SceneObject.IsDestroyed, 5, "closed");
        Assert.Equal(new[] { "data", "closing", "closed" }, view.Events);
    }

    [Theory]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0f, BaseViewController.MIN_DURATION)]
    [InlineData(-1f, BaseViewController.MIN_DURATION)]
    public void Durations_of_zero_or_less_read_as_a_hundredth_of_a_second(float field, float read)
    {
        var view = new BaseViewController { inDuration = field, outDuration = field };
        Assert.Equal((read, read), (view.InDuration, view.OutDuration));
    }

    [Fact]
    public void A_dialog_with_a_show_clip_plays_it_for_exactly_its_length_after_adding_it_to_its_player()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.RateUsDialog);

        Assert.Equal(ViewsFixture.SHOW_CLIP_LENGTH, view.inDuration);
        Assert.Equal(ViewsFixture.EASE, view.outDuration);
        Assert.True(view.dialogAnimation!.HasClip("Show") && view.dialogAnimation.HasClip("Hide"));
        Assert.Contains(views.Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message == "T_Dialog (ProbeView)" + BaseViewController.MISSING_SHOW_CLIP);
        Assert.Contains(views.Host.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message == "T_Dialog (ProbeView)" + BaseViewController.MISSING_HIDE_CLIP);
        Assert.Equal(Vector2.One, view.SceneObject.LocalScale);
        Assert.True(view.dialogAnimation.IsPlayingClip("Show"));

        views.Host.Step(2);
        Assert.Equal(ViewVisibility.Appearing, view.Visibility);
        views.Host.Step();
        Assert.Equal(ViewVisibility.Visible, view.Visibility);
        Assert.Equal(1f, view.Fader!.Alpha);
    }

    [Fact]
    public void A_second_close_request_is_ignored_and_each_event_comes_once()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        views.Host.Step(3);

        view.CloseDialog(false);
        view.CloseDialog(true);
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.SettingsDialog, true));
        views.Host.Step(5);

        Assert.Equal(new[] { "data", "closing", "closed" }, view.Events);
        Assert.True(view.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_view_that_may_not_close_ignores_shroud_taps_close_buttons_and_close_requests()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        view.IsCloseEnable = false;
        views.Host.Step(3);

        views.Host.Click(ViewsFixture.Beside);
        view.HandleCloseButton();
        App.Instance.Dispatch(NotificationType.CloseView, CloseViewNotificationParams.Get(ViewName.SettingsDialog, false));
        views.Dialogs.CloseDialog(view.ViewUID);
        views.Host.Step(5);

        Assert.Equal(new[] { "data" }, view.Events);
        Assert.Equal(ViewVisibility.Visible, view.Visibility);
        Assert.DoesNotContain(views.Host.LogCapture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_buttons_and_toggles_on_screen_at_creation_click_audibly_and_later_ones_do_not()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        var sounds = new ClickCounter();
        view.Sound = sounds;
        var later = view.SceneObject.AddComponent<Button>();
        views.Host.Step(3);

        views.Host.Click(ViewsFixture.OnPrimary);
        later.Press();

        Assert.Equal(new[] { "Click loop=False random=False pitch=1" }, sounds.Played);
        Assert.Equal(1, view.PrimaryPresses);
    }

    [Fact]
    public void A_view_shows_and_hides_in_place_deactivated_or_destroyed()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog, ViewCreationOptions.DisplayWithoutAnimation);
        var closed = 0;
        view.onClosed += _ => closed++;

        view.StartHide(false);
        view.StartHide(false);
        Assert.True(view.IsAnimating);
        views.Host.Step(4);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal((ViewVisibility.Hidden, false, 1), (view.Visibility, view.IsAnimating, closed));

        view.StartDisplay(false);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.False(view.Fader!.Interactable);
        views.Host.Step(4);
        Assert.Equal((ViewVisibility.Visible, 1f, true), (view.Visibility, view.Fader.Alpha, view.Fader.Interactable));

        view.StartHide(true);
        views.Host.Step();
        Assert.True(view.SceneObject.IsDestroyed);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void A_view_destroyed_while_it_closes_never_reports_the_close()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog, ViewCreationOptions.DisplayWithoutAnimation);
        view.CloseDialog(false);
        views.Host.Step();

        view.Destroy();
        views.Host.Step(5);

        Assert.Equal(new[] { "data", "closing" }, view.Events);
        Assert.True(view.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_view_declares_its_blocking_operations_by_description_or_without_one()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);

        view.StartBlockingOperation("purchase");
        view.StartBlockingOperation(null);
        view.EndBlockingOperation("purchase");

        Assert.Equal(1u, views.Dialogs.BlockingOperationsCount);
        Assert.True(views.Host.LogCapture.Contains("Added operation. Description: purchase. Blocking operations count: 1"));
        Assert.True(views.Host.LogCapture.Contains("Added operation. Description: UNKNOWN. Blocking operations count: 2"));
        Assert.True(views.Host.LogCapture.Contains("Removed operation. Description: purchase. Blocking operations count: 1"));
    }
}
