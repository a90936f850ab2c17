using System.Numerics;
using Concentric.Content;
using Concentric.UI;
using Concentric.WindowTests.Support;
using static Concentric.WindowTests.Support.Pixels;

namespace Concentric.WindowTests;

/// <summary>
/// The way into the game and every view of the framework, in the real window at 540 x 960, in both
/// themes: a first run through the splash to the privacy terms (which Esc does not close and Enter
/// accepts), then each dialog put on screen by the script, then a second run for the loading logo. The
/// screenshots stay in TestResults/screenshots for a person to look at.
/// </summary>
public sealed class ViewsWindowTests : IDisposable
{
    // Where things are on the canvas: the dialogs' cards are laid out from the theme's sizes.
    private static readonly Vector2 _top = new(540f, 150f);
    private static readonly Vector2 _emblemCenter = new(540f, 760f);
    private static readonly float _dialogTop = 960f - ViewKit.CardHeight(ViewKit.ButtonsTop(DialogTemplates.ALERT_BODY_HEIGHT)) / 2f;
    private static readonly float _buttonsRow = _dialogTop + ViewKit.ButtonsTop(DialogTemplates.ALERT_BODY_HEIGHT) + Theme.BUTTON_HEIGHT / 2f;
    private static readonly Vector2 _onCard = new(1080f / 2f - Theme.DIALOG_WIDTH / 2f + 24f, _buttonsRow);
    private static readonly Vector2 _leftButton = new(1080f / 2f - Theme.DIALOG_WIDTH / 2f + Theme.PADDING + 24f, _buttonsRow);
    private static readonly Vector2 _rightButton = new(1080f / 2f + Theme.DIALOG_WIDTH / 2f - Theme.PADDING - 24f, _buttonsRow);
    private static readonly Vector2 _privacyAccept = new(_leftButton.X, 1920f - Theme.MARGIN - Theme.PADDING - Theme.BUTTON_HEIGHT / 2f);
    private static readonly Vector2 _privacyCard = new(_onCard.X, _privacyAccept.Y - 300f);

    private static readonly float _dialogTitleRow = _dialogTop + Theme.PADDING + ViewKit.TITLE_HEIGHT / 2f;
    private static readonly float _privacyHeight = ViewKit.CardHeight(ViewKit.ButtonsTop(DialogTemplates.PRIVACY_BODY_HEIGHT) + 2f * Theme.MIN_HIT + Theme.GAP);
    private static readonly float _privacyTitleRow = 1920f - Theme.MARGIN - _privacyHeight + Theme.PADDING + ViewKit.TITLE_HEIGHT / 2f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-views-" + Guid.NewGuid().ToString("N"));

    public ViewsWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shots => DesktopProgram.ScreenshotsFolder();

    [DisplayFact]
    public void Every_view_in_the_light_theme() => Run("light", Theme.Light);

    [DisplayFact]
    public void Every_view_in_the_dark_theme() => Run("dark", Theme.Dark);

    private void Run(string name, ThemeColors theme)
    {
        var data = Path.Combine(_folder, "data");
        if (name == "dark")
        {
            var stored = DesktopProgram.RunWithoutDisplay("store", "set", "game_options", "string",
                """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":true}""", "--data-dir", data);
            Assert.True(stored.ExitCode == 0, stored.Errors);
        }

        string Shot(string view) => Path.Combine(Shots, $"{view}-{name}.png");
        var views = new[] { "splash", "privacy", "privacy-after-esc", "alert-ok", "alert-yesno", "alert-wait", "no-internet", "confirm", "loading-screen", "locker" };
        File.WriteAllLines(Path.Combine(_folder, "first.txt"), new[]
        {
            "# the mouse stays off every button",
            "move 1079 0",
            "wait 1",
            $"screenshot {Shot("splash")}",
            "waitfor view PrivacyDialog",
            $"screenshot {Shot("privacy")}",
            "key Escape",
            "waitfor idle",
            $"screenshot {Shot("privacy-after-esc")}",
            "key Enter",
            "waitfor game",
            "alert ok",
            "waitfor view AlertDialog",
            $"screenshot {Shot("alert-ok")}",
            "key Escape",
            "waitfor idle",
            "alert yesno",
            "waitfor view AlertDialog",
            $"screenshot {Shot("alert-yesno")}",
            "key Escape",
            "waitfor idle",
            "alert wait",
            "waitfor view AlertDialog",
            $"screenshot {Shot("alert-wait")}",
            "close AlertDialog",
            "waitfor idle",
            "view NoInternetDialog",
            "waitfor view NoInternetDialog",
            $"screenshot {Shot("no-internet")}",
            "key Escape",
            "waitfor idle",
            "view ConfirmDialog",
            "waitfor view ConfirmDialog",
            $"screenshot {Shot("confirm")}",
            // The keys start on "No" (a restart loses the level): Tab goes to "Yes".
            "key Tab",
            "key Enter",
            "waitfor idle",
            "view LoadingScreen",
            "waitfor view LoadingScreen",
            $"screenshot {Shot("loading-screen")}",
            "close LoadingScreen",
            "waitfor idle",
            "block on",
            "wait 1.2",
            $"screenshot {Shot("locker")}",
            "quit",
        });
        File.WriteAllLines(Path.Combine(_folder, "second.txt"), new[] { "move 1079 0", "wait 0.35", $"screenshot {Shot("logo")}", "quit" });
        foreach (var view in views.Append("logo"))
        {
            File.Delete(Shot(view));
        }

        var first = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "first.txt"), "--data-dir", data, "--windowed", "540x960", "--seed", "3");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}{Environment.NewLine}{first.Output}{first.Errors}");
        var second = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "second.txt"), "--data-dir", data, "--windowed", "540x960", "--seed", "3");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}{Environment.NewLine}{second.Output}{second.Errors}");

        var log = File.ReadAllText(Path.Combine(data, "concentric.log.prev"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.Contains("Script: the alert answered Negative", log);
        Assert.Contains("Script: NoInternetDialog answered False", log);
        Assert.Contains("Script: ConfirmDialog answered True", log);
        var shots = views.Append("logo").ToDictionary(view => view, view => Png.Load(Shot(view)));
        Assert.All(shots.Values, png => Assert.Equal((540, 960), (png.Width, png.Height)));

        var splash = shots["splash"];
        var splashBackground = name == "dark" ? Pixels.Backdrop(theme, _top) : theme.Accent;
        AssertColorAt(splash, _top, splashBackground, "splash background");
        AssertColorAt(splash, _emblemCenter, name == "dark" ? theme.Accent : theme.OnAccent, "splash emblem");

        foreach (var privacy in new[] { shots["privacy"], shots["privacy-after-esc"] })
        {
            AssertColorAt(privacy, _top, Pixels.Backdrop(theme, _top), "the logo's canvas above the privacy terms, not dimmed");
            AssertColorAt(privacy, _emblemCenter, theme.Ink, "the logo's emblem in sight");
            AssertColorAt(privacy, _privacyCard, theme.Surface, "privacy card");
            AssertColorAt(privacy, _privacyAccept, theme.Accent, "accept button");
        }

        var dimmed = Over(theme.Shroud, Pixels.Backdrop(theme, _top));
        foreach (var (view, left, right) in new[]
        {
            ("alert-ok", theme.Accent, theme.Accent), ("alert-yesno", theme.Track, theme.Accent),
            ("no-internet", theme.Track, theme.Accent), ("confirm", theme.Track, theme.Accent),
        })
        {
            AssertColorAt(shots[view], _top, dimmed, $"{view}: the shroud");
            AssertColorAt(shots[view], _onCard, theme.Surface, $"{view}: the card");
            AssertColorAt(shots[view], _leftButton, left, $"{view}: the left button");
            AssertColorAt(shots[view], _rightButton, right, $"{view}: the right button");
        }

        AssertColorAt(shots["alert-wait"], _leftButton, theme.Surface, "waiting alert: no buttons");
        Assert.True(PixelsUnlike(shots["alert-wait"], new Vector2(540f, _buttonsRow), Theme.BUTTON_HEIGHT, theme.Surface) > 30, "waiting alert: the wheel");

        AssertColorAt(shots["loading-screen"], _top, Pixels.Backdrop(theme, _top), "loading screen");
        Assert.True(PixelsUnlike(shots["loading-screen"], new Vector2(540f, 960f), 160f, Pixels.Backdrop(theme, new Vector2(540f, 960f))) > 30, "loading screen: the wheel");

        AssertColorAt(shots["locker"], _top, Pixels.Backdrop(theme, _top), "the locker does not dim");
        AssertColorAt(shots["locker"], new Vector2(540f, 960f), theme.Surface, "the locker's wheel face");
        Assert.True(PixelsUnlike(shots["locker"], new Vector2(540f, 960f), 120f, theme.Surface) > 20, "the locker's wheel");

        AssertColorAt(shots["logo"], _top, Pixels.Backdrop(theme, _top), "loading logo");
        AssertColorAt(shots["logo"], _emblemCenter, theme.Ink, "loading logo's emblem");
    }

    /// <summary>
    /// The privacy terms and the question dialogs in a Cyrillic and a Thai language: each title and each
    /// main button carries drawn text, on the card and the button colours of the light theme.
    /// </summary>
    [DisplayTheory]
    [InlineData("Russian")]
    [InlineData("Thai")]
    public void The_dialogs_are_drawn_in_Russian_and_Thai(string language)
    {
        var data = Path.Combine(_folder, "data");
        var stored = DesktopProgram.RunWithoutDisplay("store", "set", "language", "string", language, "--data-dir", data);
        Assert.True(stored.ExitCode == 0, stored.Errors);
        string Shot(string view) => Path.Combine(Shots, $"{view}-{language.ToLowerInvariant()}.png");
        var views = new[] { "privacy", "alert-yesno", "no-internet", "confirm" };
        foreach (var view in views)
        {
            File.Delete(Shot(view));
        }

        File.WriteAllLines(Path.Combine(_folder, "script.txt"), new[]
        {
            "move 1079 0",
            // The fonts for these languages take longer to load than the Latin one.
            "wait 5",
            "waitfor view PrivacyDialog",
            $"screenshot {Shot("privacy")}",
            "key Enter",
            "waitfor game",
            "alert yesno",
            "waitfor view AlertDialog",
            $"screenshot {Shot("alert-yesno")}",
            "key Escape",
            "waitfor idle",
            "view NoInternetDialog",
            "waitfor view NoInternetDialog",
            $"screenshot {Shot("no-internet")}",
            "key Escape",
            "waitfor idle",
            "view ConfirmDialog",
            "waitfor view ConfirmDialog",
            $"screenshot {Shot("confirm")}",
            "quit",
        });

        var run = DesktopProgram.RunWindowed("--script", Path.Combine(_folder, "script.txt"), "--data-dir", data, "--windowed", "540x960", "--seed", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}{Environment.NewLine}{run.Output}{run.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
        Assert.Contains("Language changed: " + language, log);
        var theme = Theme.Light;
        var shots = views.ToDictionary(view => view, view => Png.Load(Shot(view)));

        var privacy = shots["privacy"];
        AssertColorAt(privacy, _privacyCard, theme.Surface, $"{language}: privacy card");
        AssertColorAt(privacy, _privacyAccept, theme.Accent, $"{language}: accept button");
        Assert.True(PixelsUnlike(privacy, new Vector2(540f, _privacyTitleRow), 72f, theme.Surface) > 40, $"{language}: the privacy title");
        Assert.True(PixelsUnlike(privacy, new Vector2(540f, _privacyAccept.Y), 72f, theme.Accent) > 20, $"{language}: the accept caption");

        var rightCaption = new Vector2((_rightButton.X + 24f + 1080f / 2f + Theme.GAP / 2f) / 2f, _buttonsRow);
        foreach (var view in views.Skip(1))
        {
            AssertColorAt(shots[view], _onCard, theme.Surface, $"{language}, {view}: the card");
            AssertColorAt(shots[view], _rightButton, theme.Accent, $"{language}, {view}: the main button");
            Assert.True(PixelsUnlike(shots[view], new Vector2(540f, _dialogTitleRow), 72f, theme.Surface) > 40, $"{language}, {view}: the title");
            Assert.True(PixelsUnlike(shots[view], rightCaption, 64f, theme.Accent) > 20, $"{language}, {view}: the main button's caption");
        }
    }
}
