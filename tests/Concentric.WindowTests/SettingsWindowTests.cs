using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Concentric.Content;
using Concentric.Engine;
using Concentric.UI;
using Concentric.WindowTests.Support;
using static Concentric.WindowTests.Support.Pixels;

namespace Concentric.WindowTests;

/// <summary>
/// The settings, pause and rate-us dialogs in the real window at 540 x 960, in both themes, in English
/// and in German: the switches, sliders and buttons in their colours at the places the templates give
/// them, the stars lit up to the one clicked, the German texts in place of the English. The pause
/// dialog runs from a copy of the program whose settings link it as the settings view. The screenshots
/// stay in TestResults/screenshots for a person to look at.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private const float LEFT = 540f - Theme.DIALOG_WIDTH / 2f;
    private const float SWITCH_RIGHT = 540f + Theme.DIALOG_WIDTH / 2f - Theme.PADDING;
    private static readonly Vector2 _shroud = new(1040f, 1800f);
    private static readonly float _settingsTop = 960f - SettingsDialogTemplates.SETTINGS_HEIGHT / 2f;
    private static readonly float _pauseTop = 960f - SettingsDialogTemplates.PAUSE_HEIGHT / 2f;
    private static readonly float _rateTop = 960f - SettingsDialogTemplates.RATE_US_HEIGHT / 2f;
    private static readonly float _leftButton = LEFT + Theme.PADDING + 48f;
    private static readonly float _rightButton = 540f + Theme.DIALOG_WIDTH / 2f - Theme.PADDING - 48f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-settings-window-" + Guid.NewGuid().ToString("N"));

    public SettingsWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shot(string name) => Path.Combine(DesktopProgram.ScreenshotsFolder(), name + ".png");

    private static float RowMiddle(float top, int row) => top + SettingsDialogTemplates.LIST_TOP + SettingsDialogTemplates.RowTop(row) + SettingsDialogTemplates.ROW / 2f;

    // The left of a switch's track is the accent while it is on; its right is the track while it is off.
    private static Vector2 SwitchOn(float top, int row) => new(SWITCH_RIGHT - SettingsDialogTemplates.SWITCH_WIDTH + 20f, RowMiddle(top, row));

    private static Vector2 SwitchOff(float top, int row) => new(SWITCH_RIGHT - 16f, RowMiddle(top, row));

    private static Vector2 SliderStart(float top, int row) => new(LEFT + Theme.PADDING + SettingsDialogTemplates.CAPTION_WIDTH + 16f + 24f, RowMiddle(top, row));

    private static Vector2 Star(int index) =>
        new(LEFT + (Theme.DIALOG_WIDTH - (5 * SettingsDialogTemplates.STAR + 4 * SettingsDialogTemplates.STAR_GAP)) / 2f + index * (SettingsDialogTemplates.STAR + SettingsDialogTemplates.STAR_GAP) + SettingsDialogTemplates.STAR / 2f,
            _rateTop + SettingsDialogTemplates.STARS_TOP + SettingsDialogTemplates.STAR * 0.53f);

    private static Vector2 Title(float top) => new(540f, top + Theme.PADDING + ViewKit.TITLE_HEIGHT / 2f);

    /// <summary>How many pixels of a canvas square differ clearly between two screenshots.</summary>
    private static int Changed(Png a, Png b, Vector2 center, Vector2 size)
    {
        var count = 0;
        for (var y = center.Y - size.Y / 2f; y < center.Y + size.Y / 2f; y += 2f)
        {
            for (var x = center.X - size.X / 2f; x < center.X + size.X / 2f; x += 2f)
            {
                var (p, q) = (At(a, new Vector2(x, y)), At(b, new Vector2(x, y)));
                count += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60 ? 1 : 0;
            }
        }

        return count;
    }

    private string Data(string theme)
    {
        var data = Path.Combine(_folder, "data-" + theme);
        var options = theme == "dark" ? """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":true}""" : """{"Sound":true,"Music":false,"Vibration":true,"DarkMode":false}""";
        foreach (var (key, kind, value) in new[] { ("is_gdpr_applied", "int", "1"), ("game_options", "string", options) })
        {
            var stored = DesktopProgram.RunWithoutDisplay("store", "set", key, kind, value, "--data-dir", data);
            Assert.True(stored.ExitCode == 0, stored.Errors);
        }

        return data;
    }

    /// <summary>A copy of the program whose settings make the pause dialog the settings view.</summary>
    private string PauseProgram()
    {
        var copy = Path.Combine(_folder, "program");
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var path = Path.Combine(copy, "content", "settings", "UiSystemSettingsAsset.json");
        var asset = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var names = asset["data"]!["names"]!.AsArray().Select(name => name!.GetValue<string>()).ToList();
        asset["data"]!["templates"]![names.IndexOf(nameof(ViewName.SettingsDialog))] = SettingsDialogTemplates.PAUSE_DIALOG;
        File.WriteAllText(path, asset.ToJsonString());
        return copy;
    }

    private void Play(string? program, string data, string script, params string[] shots)
    {
        foreach (var shot in shots)
        {
            File.Delete(Shot(shot));
        }

        var file = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, script);
        string[] args = { "--script", file, "--data-dir", data, "--windowed", "540x960", "--seed", "3" };
        var run = program == null ? DesktopProgram.RunWindowed(args) : DesktopProgram.RunWindowedFrom(program, args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}{Environment.NewLine}{run.Output}{run.Errors}");
        Assert.DoesNotContain("[ERROR]", File.ReadAllText(Path.Combine(data, "concentric.log")));
    }

    [DisplayTheory]
    [InlineData("light")]
    [InlineData("dark")]
    public void The_settings_and_the_rate_us_dialog_in_English_and_in_German(string theme)
    {
        var colors = theme == "dark" ? Theme.Dark : Theme.Light;
        string Name(string view, string language) => $"{view}-{theme}-{language}";
        var restart = new Vector2(_leftButton, _settingsTop + SettingsDialogTemplates.BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f);
        var star = Star(3);
        var shots = new[] { Name("settings", "en"), Name("settings-hover", "en"), Name("rate-us", "en"), Name("rate-us-four", "en"), Name("settings", "de"), Name("rate-us", "de") };
        Play(null, Data(theme), $"""
            move 1079 0
            waitfor game
            view SettingsDialog
            waitfor view SettingsDialog
            screenshot {Shot(shots[0])}
            move {restart.X} {restart.Y}
            wait 0.2
            screenshot {Shot(shots[1])}
            move 1079 0
            key Escape
            waitfor idle
            view RateUsDialog
            waitfor view RateUsDialog
            screenshot {Shot(shots[2])}
            click {star.X} {star.Y}
            move 1079 0
            wait 0.2
            screenshot {Shot(shots[3])}
            key Escape
            waitfor idle
            language German
            view SettingsDialog
            waitfor view SettingsDialog
            screenshot {Shot(shots[4])}
            key Escape
            waitfor idle
            view RateUsDialog
            waitfor view RateUsDialog
            screenshot {Shot(shots[5])}
            quit
            """, shots);
        var png = shots.ToDictionary(shot => shot, shot => Png.Load(Shot(shot)));
        Assert.All(png.Values, image => Assert.Equal((540, 960), (image.Width, image.Height)));

        var dimmed = Over(colors.Shroud, Pixels.Backdrop(colors, _shroud));
        foreach (var language in new[] { "en", "de" })
        {
            var settings = png[Name("settings", language)];
            AssertColorAt(settings, _shroud, dimmed, $"{language}: the shroud");
            AssertColorAt(settings, new Vector2(LEFT + 20f, _settingsTop + 400f), colors.Surface, $"{language}: the card");
            AssertColorAt(settings, SwitchOn(_settingsTop, 0), colors.Accent, $"{language}: sound on");
            AssertColorAt(settings, SliderStart(_settingsTop, 1), colors.Accent, $"{language}: the sound volume full");
            AssertColorAt(settings, theme == "dark" ? SwitchOn(_settingsTop, 2) : SwitchOff(_settingsTop, 2), theme == "dark" ? colors.Accent : colors.Track, $"{language}: music");
            AssertColorAt(settings, theme == "dark" ? SwitchOn(_settingsTop, 5) : SwitchOff(_settingsTop, 5), theme == "dark" ? colors.Accent : colors.Track, $"{language}: the dark theme");
            AssertColorAt(settings, SwitchOff(_settingsTop, 6), colors.Track, $"{language}: reduced motion off");
            AssertColorAt(settings, restart, colors.Track, $"{language}: restart");
            AssertColorAt(settings, restart with { X = _rightButton }, colors.Accent, $"{language}: rate us");
            Assert.True(PixelsUnlike(settings, Title(_settingsTop), 80f, colors.Surface) > 40, $"{language}: the title");

            var rateUs = png[Name("rate-us", language)];
            AssertColorAt(rateUs, _shroud, dimmed, $"{language}: the rate-us shroud");
            var unlit = Over(colors.MutedInk.WithAlpha(0.35f), colors.Surface);
            for (var i = 0; i < 5; i++)
            {
                AssertColorAt(rateUs, Star(i), unlit, $"{language}: star {i} unlit");
            }

            var greyed = Over(new Color(colors.Track.R * 0.78f, colors.Track.G * 0.78f, colors.Track.B * 0.78f, 0.5f), colors.Surface);
            AssertColorAt(rateUs, new Vector2(_rightButton, _rateTop + SettingsDialogTemplates.RATE_BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f), greyed, $"{language}: the rate button greyed");
        }

        var hover = png[Name("settings-hover", "en")];
        var track = colors.Track;
        AssertColorAt(hover, restart, new Color(track.R * 0.9f, track.G * 0.9f, track.B * 0.9f), "restart under the mouse");

        var four = png[Name("rate-us-four", "en")];
        for (var i = 0; i < 5; i++)
        {
            AssertColorAt(four, Star(i), i <= 3 ? colors.Accent : Over(colors.MutedInk.WithAlpha(0.35f), colors.Surface), $"four stars: star {i}");
        }

        AssertColorAt(four, new Vector2(_rightButton, _rateTop + SettingsDialogTemplates.RATE_BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f), colors.Accent, "the rate button");
        AssertColorAt(four, new Vector2(_leftButton, _rateTop + SettingsDialogTemplates.RATE_BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f), colors.Track, "not now");

        // German words in place of the English ones: the title and the captions changed, the switches did not.
        Assert.True(Changed(png[Name("settings", "en")], png[Name("settings", "de")], Title(_settingsTop), new Vector2(500f, 60f)) > 40, "the settings' title in German");
        Assert.True(Changed(png[Name("settings", "en")], png[Name("settings", "de")], new Vector2(LEFT + Theme.PADDING + 150f, RowMiddle(_settingsTop, 5)), new Vector2(300f, 50f)) > 20, "the dark theme's caption in German");
        Assert.Equal(0, Changed(png[Name("settings", "en")], png[Name("settings", "de")], SwitchOn(_settingsTop, 0), new Vector2(20f, 20f)));
        Assert.True(Changed(png[Name("rate-us", "en")], png[Name("rate-us", "de")], Title(_rateTop), new Vector2(600f, 60f)) > 40, "the rate-us title in German");
    }

    [DisplayTheory]
    [InlineData("light")]
    [InlineData("dark")]
    public void The_pause_dialog_and_its_restart_question_in_English_and_in_German(string theme)
    {
        var colors = theme == "dark" ? Theme.Dark : Theme.Light;
        string Name(string view, string language) => $"{view}-{theme}-{language}";
        var restart = new Vector2(_leftButton, _pauseTop + SettingsDialogTemplates.BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f);
        var shots = new[] { Name("pause", "en"), Name("pause-confirm", "en"), Name("pause", "de") };
        var data = Data(theme);
        Play(PauseProgram(), data, $"""
            move 1079 0
            waitfor game
            view SettingsDialog
            waitfor view SettingsDialog
            screenshot {Shot(shots[0])}
            click {restart.X} {restart.Y}
            move 1079 0
            wait 0.6
            screenshot {Shot(shots[1])}
            key Escape
            waitfor idle
            language German
            wait 0.2
            screenshot {Shot(shots[2])}
            key Enter
            wait 0.5
            quit
            """, shots);
        var png = shots.ToDictionary(shot => shot, shot => Png.Load(Shot(shot)));

        foreach (var language in new[] { "en", "de" })
        {
            var pause = png[Name("pause", language)];
            AssertColorAt(pause, _shroud, Over(colors.Shroud, Pixels.Backdrop(colors, _shroud)), $"{language}: the shroud");
            AssertColorAt(pause, SwitchOn(_pauseTop, 0), colors.Accent, $"{language}: sound on");
            AssertColorAt(pause, SwitchOff(_pauseTop, 6), colors.Track, $"{language}: reduced motion off");
            AssertColorAt(pause, restart, colors.Track, $"{language}: restart");
            AssertColorAt(pause, restart with { X = _rightButton }, colors.Accent, $"{language}: continue");
        }

        // The question over the pause dialog, under a second shroud.
        var question = png[Name("pause-confirm", "en")];
        AssertColorAt(question, _shroud, Over(colors.Shroud, Over(colors.Shroud, Pixels.Backdrop(colors, _shroud))), "two shrouds");
        Assert.True(Changed(png[Name("pause", "en")], png[Name("pause", "de")], Title(_pauseTop), new Vector2(400f, 60f)) > 30, "the pause title in German");
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.Contains("Dialog closed: SettingsDialog", log);
    }
}
