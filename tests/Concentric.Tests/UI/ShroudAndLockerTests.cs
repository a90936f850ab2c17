/*
 * Checks the shroud behind a dialog and the locker that blocks the UI: fading, closing, theme
 * change and the errors they log on misuse. Fades are run as tasks on the shroud and advanced by
 * host frames, so the number of steps decides how far a fade has come.
 */
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.UI;

namespace Concentric.Tests.UI;

public class ShroudAndLockerTests
{
    /// <summary>
    /// Builds a shroud straight from the template, with no dialog belonging to it; the misuse test
    /// relies on that.
    /// </summary>
    private static Shroud NewShroud(ViewsFixture views) =>
        App.GetSettings().UiSystemSettings.GetShroudTemplate()!.Instantiate(views.Layer(ViewType.Dialog)).GetComponent<Shroud>()!;

    [Fact]
    public void A_shroud_fades_linearly_over_its_time_and_a_time_of_zero_is_at_once()
    {
        using var views = new ViewsFixture();
        var shroud = NewShroud(views);
        var closed = 0;
        shroud.onClosed += _ => closed++;

        shroud.StartTask(shroud.show(0.4f));
        views.Host.Step();
        // One frame is a quarter of the 0.4 seconds, hence a quarter of the full alpha; three more
        // complete the fade.
        Assert.Equal(shroud.shroudColor.A * 0.25f, shroud.shroudImage!.Color.A, 3);
        views.Host.Step(3);
        Assert.Equal((shroud.shroudColor, true), (shroud.shroudImage.Color, shroud.IsInteractable));

        shroud.StartTask(shroud.show(0f));
        Assert.True(shroud.IsInteractable);
        shroud.StartTask(shroud.hide(0.4f));
        views.Host.Step();
        Assert.Equal(shroud.shroudColor.A * 0.75f, shroud.shroudImage.Color.A, 3);
        Assert.False(shroud.IsInteractable);

        var quick = NewShroud(views);
        quick.onClosed += _ => closed++;
        quick.StartTask(quick.hide(0f));
        Assert.True(quick.SceneObject.IsDestroyed);
        // The first shroud still has three frames to fade, so its close is counted only after
        // these steps, while the second closed without any.
        views.Host.Step(4);
        Assert.Equal(2, closed);
    }

    [Fact]
    public void A_shroud_on_screen_takes_the_other_theme_at_once()
    {
        using var views = new ViewsFixture();
        var view = views.Show(ViewName.SettingsDialog);
        var shroud = views.Dialogs.GetShroud(view)!;
        views.Host.Step(3);

        ((IGameOptionsService)App.Get(typeof(GameOptionsService))!).DarkMode = true;

        // No frame runs after the switch, so the colours must change within the setter.
        Assert.Equal((Theme.Dark.Shroud, Theme.Dark.Shroud), (shroud.shroudColor, shroud.shroudImage!.Color));
    }

    [Fact]
    public void A_shroud_without_its_dialog_and_a_locker_destroyed_twice_say_so()
    {
        using var views = new ViewsFixture();
        var shroud = NewShroud(views);
        shroud.StartTask(shroud.show(0f));
        views.Host.Click(ViewsFixture.Beside);
        Assert.True(views.Host.LogCapture.Contains(Shroud.NO_DIALOG_MESSAGE, LogLevel.Error));

        App.Instance.Dispatch(NotificationType.UiBlockingOperationStart);
        // The locker is kept before the block ends, because that end destroys it and the explicit
        // call is then the second one.
        var locker = views.Dialogs.UiLocker!;
        App.Instance.Dispatch(NotificationType.UiBlockingOperationEnd);
        locker.destroy();
        views.Host.Step();

        Assert.True(locker.IsLockerDestroyed && locker.SceneObject.IsDestroyed);
        Assert.True(views.Host.LogCapture.Contains(UILocker.ALREADY_DESTROYED_MESSAGE, LogLevel.Error));
    }
}
