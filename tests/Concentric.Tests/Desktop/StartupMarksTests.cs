using Concentric.Content;
using Concentric.Desktop;
using Concentric.Engine;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.Desktop;

/// <summary>
/// The start-up's two marks in the log, read after each frame of the real game on the headless host: the
/// first frame that shows the loading logo, and the first playable one.
/// </summary>
public class StartupMarksTests
{
    [Fact]
    public void The_logo_is_marked_on_its_first_frame_and_play_on_the_first_frame_without_loader_logo_or_block()
    {
        using var host = GameHost.Start(GameHost.WithConsent);
        var marks = new StartupMarks();
        var textless = new StartupMarks();
        var (firstLogo, lastLogo) = (0, 0);
        var frame = 0;
        while (!marks.Done)
        {
            frame++;
            Assert.True(frame < 600, "no playable frame was marked");
            host.Step();
            if (SceneObject.Find(StartupTemplates.LOADING_LOGO) != null)
            {
                firstLogo = firstLogo == 0 ? frame : firstLogo;
                lastLogo = frame;
            }

            marks.AfterFrame(frame, drewText: true);
            textless.AfterFrame(frame, drewText: false);
        }

        Assert.True(firstLogo > 1, "the loader made the logo before the first frame");
        // Both marks saw the logo, on the same frame.
        var logo = host.LogCapture.Messages().Where(m => m.StartsWith(StartupMarks.LOGO_MESSAGE, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, logo.Count);
        Assert.All(logo, m => Assert.Matches($@"^{StartupMarks.LOGO_MESSAGE} \(frame {firstLogo}, \d+ ms of processor time\)$", m));

        // Play is marked on the frame after the logo's last, once the loader is gone and nothing blocks the input.
        Assert.Equal(frame, lastLogo + 1);
        Assert.Null(SceneObject.Find(StartupTemplates.LOADER));
        Assert.Equal(0u, ((DialogsService)Concentric.Core.App.Get(typeof(DialogsService))!).BlockingOperationsCount);
        Assert.Single(host.LogCapture.Messages(), m => m.StartsWith($"{StartupMarks.PLAYABLE_MESSAGE} (frame {frame},", StringComparison.Ordinal));

        // A frame that drew no text is not playable: the HUD's texts are part of it.
        Assert.False(textless.Done);
        for (var more = 0; more < 5; more++)
        {
            host.Step();
            marks.AfterFrame(++frame, drewText: true);
        }

        Assert.Single(host.LogCapture.Messages(), m => m.StartsWith(StartupMarks.PLAYABLE_MESSAGE, StringComparison.Ordinal));
    }

    [Fact]
    public void Behind_a_newcomers_splash_the_logo_is_marked_once_it_starts_to_show_and_not_while_it_is_transparent()
    {
        using var host = GameHost.Start();
        var marks = new StartupMarks();
        var (made, showing) = (0, 0);
        for (var frame = 1; showing == 0; frame++)
        {
            Assert.True(frame < 600, "the logo never showed");
            host.Step();
            if (SceneObject.Find(StartupTemplates.LOADING_LOGO)?.GetComponent<LoadingLogo>()?.fader is { } fader)
            {
                made = made == 0 ? frame : made;
                showing = fader.Alpha > 0f ? frame : 0;
            }

            marks.AfterFrame(frame, drewText: true);
        }

        // The splash covers a logo made transparent for its two seconds.
        Assert.True(showing > made + 1, $"the logo was made on frame {made} and showed on frame {showing}");
        Assert.Single(host.LogCapture.Messages(), m => m.StartsWith($"{StartupMarks.LOGO_MESSAGE} (frame {showing},", StringComparison.Ordinal));
    }
}
