using System.Numerics;
using Concentric.Content;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using Concentric.UI;
using Concentric.WindowTests.Support;
using static Concentric.WindowTests.Support.Pixels;

namespace Concentric.WindowTests;

/// <summary>
/// The keyboard and the pad in the real window: a key tap far shorter than a frame, sent through the X
/// server, is taken; every control of the settings dialog is reached and changed by keys alone, with the
/// focus ring probed where it must be; a pad drops a chip and uses a booster through the pad's door in the
/// input router, with its cursor on the board. The screenshots stay under TestResults/screenshots/.
/// </summary>
public sealed class KeysWindowTests : IDisposable
{
    private const float LEFT = 540f - Theme.DIALOG_WIDTH / 2f;
    private const float SWITCH_RIGHT = 540f + Theme.DIALOG_WIDTH / 2f - Theme.PADDING;

    // Holder 4 finishes a row, a column and a diagonal with the chip; colour 2 is on holders 6 and 7 only.
    private const string BOARD = "{\"boardHoldersData\":[{\"rings\":[0,-1,-1,-1]},{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,-1,-1]},"
        + "{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,-1,0]},{\"rings\":[-1,-1,1,0]},{\"rings\":[-1,2,-1,-1]},{\"rings\":[-1,-1,2,0]},"
        + "{\"rings\":[-1,-1,-1,0]}],\"spawnChipData\":{\"rings\":[-1,0,0,-1]}}";

    private static readonly float _top = 960f - SettingsDialogTemplates.SETTINGS_HEIGHT / 2f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-keys-window-" + Guid.NewGuid().ToString("N"));

    public KeysWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Shot(string name) => Path.Combine(DesktopProgram.ScreenshotsFolder(), name + ".png");

    private static float RowTop(int row) => _top + SettingsDialogTemplates.LIST_TOP + SettingsDialogTemplates.RowTop(row);

    private static float RowMiddle(int row) => RowTop(row) + SettingsDialogTemplates.ROW / 2f;

    private static Vector2 SwitchOn(int row) => new(SWITCH_RIGHT - SettingsDialogTemplates.SWITCH_WIDTH + 20f, RowMiddle(row));

    private static Vector2 SwitchOff(int row) => new(SWITCH_RIGHT - 16f, RowMiddle(row));

    private static Vector2 Holder(int id) => GameSceneLayout.Board.Center + new Vector2((id % 3 - 1) * GameSceneLayout.HOLDER_SPACING, (id / 3 - 1) * GameSceneLayout.HOLDER_SPACING);

    /// <summary>The middle of the ring's left bar round a rect that starts at <paramref name="left"/> (outside it; inside for a row of the list).</summary>
    private static float RingLeft(float left, bool inList) =>
        inList ? left + FocusRing.INSET + FocusRing.THICKNESS / 2f : left - FocusRing.OUTSET + FocusRing.THICKNESS / 2f;

    [DisplayFact]
    public void A_key_tap_shorter_than_a_frame_is_taken()
    {
        Assert.True(File.Exists("/usr/bin/xdotool") || !DesktopProgram.IsCi, "xdotool is needed to send real key events");
        if (!File.Exists("/usr/bin/xdotool"))
        {
            return;
        }

        // A fresh player: the privacy terms are asked, and Enter accepts them. At 4 frames a second a 12 ms
        // tap is down and up again between two looks at the keys' state: only the key queue still has it.
        var data = Path.Combine(_folder, "data");
        var ready = Path.Combine(_folder, "ready.png");
        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "waitfor view PrivacyDialog",
            $"screenshot {ready}",
            "waitfor game 60",
            $"screenshot {Shot("keys-tap-taken")}",
            "quit",
        });
        var result = DesktopProgram.RunShellWindowed($"""
            dotnet '{DesktopProgram.Dll}' --data-dir '{data}' --fps 4 --windowed 540x960 --script '{script}' &
            program=$!
            for i in $(seq 1 600); do [ -f '{ready}' ] && break; sleep 0.1; done
            sleep 0.5
            window=$(xdotool search --onlyvisible --name . | head -n 1)
            xdotool windowfocus --sync "$window"
            xdotool keydown Return sleep 0.012 keyup Return
            wait $program
            """);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var theme = Theme.For(false);
        var before = Png.Load(ready);
        var after = Png.Load(Shot("keys-tap-taken"));
        Assert.True(PixelsUnlike(before, Holder(4), 120f, theme.Holder) > 100, "the privacy terms cover the board before the tap");
        AssertColorAt(after, Holder(4), theme.Holder, "the board after the tap");
        AssertColorAt(after, Holder(0), theme.Holder, "the board after the tap");
    }

    [DisplayFact]
    public void Every_settings_control_is_reached_and_changed_by_keys_alone()
    {
        // The stand-in for the desktop's opener is a Linux one.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = Path.Combine(_folder, "data");
        var opened = Path.Combine(_folder, "opened.txt");
        var bin = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(bin);
        // The links and the store page go to a stand-in opener that writes the address down.
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var store = new FilePreferenceStore(data);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 4);
        store.SetString(PreferenceKeys.LANGUAGE, "English");
        store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions().ToJson());
        Assert.True(store.Flush());
        store.Dispose();

        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "waitfor game",
            "key Escape",
            "waitfor view SettingsDialog",
            $"screenshot {Shot("keys-settings-open")}",
            "key Down", "key Space",            // sound off
            "key Down", "key Left", "key Left", // its volume 90 %
            "key Down", "key Enter",            // music off
            "key Down", "key Left",             // its volume 95 %
            "key Down", "key Space",            // vibration off
            "key Down", "key Space",            // dark theme on
            "key Down", "key Space",            // reduced motion on
            "key Down", "key Right",            // the next language
            "frames 3",
            $"screenshot {Shot("keys-settings-rows")}",
            "key Down", "key Space",            // colour symbols on
            "key Down", "key Space",            // usage statistics off
            "key Down", "key Down", "key Down", "key Enter", // the privacy policy
            "key Tab", "key Enter",                          // the terms
            "frames 2",
            $"screenshot {Shot("keys-settings-terms")}",
            "key Shift+Tab", "key Up",                        // back over the policy to rate us
            "key Space",
            "waitfor view RateUsDialog",
            "key Right", "key Right", "key Right", "key Right", "key Right",
            "frames 2",
            $"screenshot {Shot("keys-settings-rate")}",
            "key Enter",
            "waitfor idle",
            // Rated, the rate button is gone: Up from the close button wraps round to the restart.
            "key Up", "key Up", "key Up",
            "frames 2",
            $"screenshot {Shot("keys-settings-restart")}",
            "key Enter",
            "waitfor idle",
            "frames 10",
            $"screenshot {Shot("keys-settings-restarted")}",
            "quit",
        });
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        var result = DesktopProgram.RunWindowedWith(new Dictionary<string, string?> { ["PATH"] = bin + ":" + path },
            "--script", script, "--data-dir", data, "--windowed", "540x960", "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var light = Theme.For(false);
        var dark = Theme.For(true);

        // The first focus is the close button, the dialog's main action: the ring is round it.
        var open = Png.Load(Shot("keys-settings-open"));
        var closeLeft = LEFT + Theme.DIALOG_WIDTH - Theme.PADDING + 16f - SettingsDialogTemplates.ROW;
        var closeTop = _top + Theme.PADDING + (ViewKit.TITLE_HEIGHT - SettingsDialogTemplates.ROW) / 2f;
        AssertColorAt(open, new Vector2(RingLeft(closeLeft, false), closeTop + 56f), light.Accent, "the ring left of the close button", tolerance: 24);
        AssertColorAt(open, new Vector2(RingLeft(LEFT + Theme.PADDING, true), RowMiddle(0)), light.Surface, "no ring on the sound row yet", tolerance: 24);

        var rows = Png.Load(Shot("keys-settings-rows"));
        AssertColorAt(rows, SwitchOff(0), dark.Track, "sound off");
        AssertColorAt(rows, SwitchOff(2), dark.Track, "music off");
        AssertColorAt(rows, SwitchOff(4), dark.Track, "vibration off");
        AssertColorAt(rows, SwitchOn(5), dark.Accent, "the dark theme on, in its own colours");
        AssertColorAt(rows, SwitchOn(6), dark.Accent, "reduced motion on");
        AssertColorAt(rows, new Vector2(RingLeft(LEFT + Theme.PADDING, true), RowMiddle(7)), dark.Accent, "the ring on the language row", tolerance: 24);
        var topBar = FocusRing.INSET + FocusRing.THICKNESS / 2f;
        AssertColorAt(rows, new Vector2(300f, RowTop(7) + topBar), dark.Accent, "the ring's top bar on the language row", tolerance: 24);
        AssertColorAt(rows, new Vector2(300f, RowTop(6) + topBar), dark.Surface, "the ring only on the focused row", tolerance: 24);

        var terms = Png.Load(Shot("keys-settings-terms"));
        var termsTop = _top + SettingsDialogTemplates.LINKS_TOP + SettingsDialogTemplates.ROW;
        Assert.True(PixelsUnlike(terms, new Vector2(540f, termsTop - FocusRing.OUTSET + FocusRing.THICKNESS / 2f), 4f, dark.Surface) > 0, "the ring above the terms link");

        var rate = Png.Load(Shot("keys-settings-rate"));
        var rateTop = 960f - SettingsDialogTemplates.RATE_US_HEIGHT / 2f;
        var starsLeft = LEFT + (Theme.DIALOG_WIDTH - (5 * SettingsDialogTemplates.STAR + 4 * SettingsDialogTemplates.STAR_GAP)) / 2f;
        AssertColorAt(rate, new Vector2(RingLeft(starsLeft, false), rateTop + SettingsDialogTemplates.STARS_TOP + SettingsDialogTemplates.STAR / 2f), dark.Accent, "the ring round the row of stars", tolerance: 24);

        var restart = Png.Load(Shot("keys-settings-restart"));
        AssertColorAt(restart, new Vector2(RingLeft(LEFT + Theme.PADDING, false), _top + SettingsDialogTemplates.BUTTONS_TOP + Theme.BUTTON_HEIGHT / 2f), dark.Accent, "the ring round the restart button", tolerance: 24);
        var restarted = Png.Load(Shot("keys-settings-restarted"));
        AssertColorAt(restarted, Holder(4), dark.Holder, "the restarted board in the dark theme, the dialog gone");

        var saved = new FilePreferenceStore(data);
        Assert.True(GameOptions.TryParse(saved.GetString(PreferenceKeys.GAME_OPTIONS, ""), out var options, out var problem), problem);
        Assert.Equal((false, 90, false, 95, false, true, true), (options.Sound, options.SoundVolume, options.Music, options.MusicVolume, options.Vibration, options.DarkMode, options.ReducedMotion));
        Assert.True(options.ColorSymbols);
        Assert.False(options.UsageStatistics);
        Assert.NotEqual("English", saved.GetString(PreferenceKeys.LANGUAGE, ""));
        saved.Dispose();
        var addresses = File.ReadAllLines(opened);
        Assert.Equal(3, addresses.Length);
        Assert.Equal(addresses[0], addresses[1]);
        Assert.Contains(RateUsDialog.STORE_DETAILS, addresses[2]);
        var log = File.ReadAllText(Path.Combine(data, "concentric.log"));
        Assert.DoesNotContain("[ERROR]", log);
    }

    [DisplayFact]
    public void A_pad_drops_the_chip_under_its_cursor_and_uses_a_booster()
    {
        var data = Path.Combine(_folder, "data");
        var store = new FilePreferenceStore(data);
        store.SetInt(PreferenceKeys.IS_GDPR_APPLIED, 1);
        store.SetInt(PreferenceKeys.TUTORIAL_STAGE, 4);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, 2);
        store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL_PROGRESS, 5);
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), 2);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), 1);
        }

        store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, BOARD);
        Assert.True(store.Flush());
        store.Dispose();
        var script = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(script, new[]
        {
            "waitfor game",
            "key Tab",
            "frames 2",
            $"screenshot {Shot("pad-keys")}",
            "pad Left",
            "pad Right",
            "frames 2",
            $"screenshot {Shot("pad-cursor")}",
            "pad A",
            "frames 3",
            $"screenshot {Shot("pad-dropped")}",
            "frames 60",
            "pad Y",
            "frames 1",
            $"screenshot {Shot("pad-remove-color")}",
            "quit",
        });

        var result = DesktopProgram.RunWindowed("--script", script, "--data-dir", data, "--windowed", "540x960", "--seed", "3");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}{Environment.NewLine}{result.Output}{result.Errors}");
        var theme = Theme.For(false);
        var keys = Png.Load(Shot("pad-keys"));
        var cursor = Png.Load(Shot("pad-cursor"));
        var frameLeft = Holder(4) - new Vector2(GameSceneLayout.HOLDER_SIZE / 2f + 14f - 5f, 0f);
        AssertColorAt(keys, frameLeft, theme.Background, "no cursor while keys are used");
        AssertColorAt(cursor, frameLeft, theme.Accent, "the pad's cursor round the middle holder", tolerance: 24);

        // The key badges show the pad's buttons now.
        var cap = HudTemplates.BoosterCenter(0) + new Vector2(-HudTemplates.BOOSTER / 2f + 12f, HudTemplates.BOOSTER / 2f - 12f);
        Assert.True(Changed(keys, cap, cursor, HudTemplates.KEY_CAP) > 3, "the badge's letter changed from Q to X");

        var colour0 = Settings()[0];
        var dropped = Png.Load(Shot("pad-dropped"));
        AssertColorAt(dropped, (Holder(3) + Holder(4)) / 2f, colour0, "the row's beam from the chip A dropped on holder 4", tolerance: 12);

        var removed = Png.Load(Shot("pad-remove-color"));
        var band = new Vector2(0f, -(GameSceneLayout.HOLDER_SIZE / 2f - 18f));
        var (r, g, b) = At(removed, Holder(6) + band);
        float Distance(Color c) => MathF.Abs(r - c.R * 255f) + MathF.Abs(g - c.G * 255f) + MathF.Abs(b - c.B * 255f);
        Assert.True(Distance(theme.Accent) < Distance(theme.Holder), "Y used RemoveColor: the burst on holder 6");
        Assert.DoesNotContain("[ERROR]", File.ReadAllText(Path.Combine(data, "concentric.log")));
    }

    private static int Changed(Png a, Vector2 center, Png b, float side)
    {
        var count = 0;
        for (var y = center.Y - side / 2f; y < center.Y + side / 2f; y += 2f)
        {
            for (var x = center.X - side / 2f; x < center.X + side / 2f; x += 2f)
            {
                var (p, q) = (At(a, new Vector2(x, y)), At(b, new Vector2(x, y)));
                count += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60 ? 1 : 0;
            }
        }

        return count;
    }

    private static List<Color> Settings()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "GameSettings.json"));
        return System.Text.Json.JsonSerializer.Deserialize<GameSettings>(text, Concentric.Core.SettingsAssetLoader.JsonOptions)!.colors;
    }
}
