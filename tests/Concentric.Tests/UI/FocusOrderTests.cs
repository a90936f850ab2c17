using System.Numerics;
using Concentric.Content;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The keys in the views of the real game: the focus order of the settings dialog, each control changed by
/// keys alone, the ring that shows where the focus is, the rows of the list scrolled into view, the first
/// focus of a dialog that asks before a loss.
/// </summary>
public sealed class FocusOrderTests
{
    private static readonly string[] _settingsOrder =
    {
        "Close", "Sound", "SoundVolume", "Music", "MusicVolume", "Vibration", "DarkMode", "ReducedMotion", "Language",
        "ColorSymbols", "UsageStatistics", "Left", "Right", "PolicyLink", "TermsLink",
    };

    private static string Name(Component? stop) =>
        stop == null ? "none" : stop.SceneObject.Name == "Slider" ? stop.SceneObject.Parent!.Name : stop.SceneObject.Name;

    /// <summary>The settings opened with Esc, as a player without a mouse opens them.</summary>
    private static SettingsDialog OpenByKey(OptionsGame game)
    {
        game.Host.PressKey(KeyCode.Escape);
        return game.WaitOpen<SettingsDialog>(ViewName.SettingsDialog);
    }

    private static List<string> Walk(OptionsGame game, SettingsDialog dialog, KeyCode key, int presses, bool shift = false)
    {
        var names = new List<string> { Name(dialog.Focus.Current) };
        for (var i = 0; i < presses; i++)
        {
            if (shift)
            {
                game.Host.Input.KeyDown(KeyCode.LeftShift);
            }

            game.Host.PressKey(key);
            if (shift)
            {
                game.Host.Input.KeyUp(KeyCode.LeftShift);
            }

            names.Add(Name(dialog.Focus.Current));
        }

        return names;
    }

    [Theory]
    [InlineData(KeyCode.Down, false)]
    [InlineData(KeyCode.Tab, false)]
    [InlineData(KeyCode.Up, true)]
    [InlineData(KeyCode.Tab, true)]
    public void The_keys_walk_the_settings_in_reading_order_from_the_close_button_and_round_again(KeyCode key, bool backwards)
    {
        using var game = new OptionsGame();
        var dialog = OpenByKey(game);
        var steps = _settingsOrder.Length;

        var walked = Walk(game, dialog, key, steps, shift: key == KeyCode.Tab && backwards);

        var expected = backwards
            ? new[] { _settingsOrder[0] }.Concat(_settingsOrder.Reverse().Take(steps - 1)).Append(_settingsOrder[0])
            : _settingsOrder.Append(_settingsOrder[0]);
        Assert.Equal(expected, walked);
    }

    [Fact]
    public void Every_control_of_the_settings_is_changed_by_keys_alone()
    {
        using var game = new OptionsGame();
        var dialog = OpenByKey(game);
        var restarts = 0;
        App.Instance.Subscribe(NotificationType.RestartGame, (_, _) => restarts++);
        void Press(params KeyCode[] keys)
        {
            foreach (var key in keys)
            {
                game.Host.PressKey(key);
            }
        }

        Press(KeyCode.Down, KeyCode.Space);
        Press(KeyCode.Down, KeyCode.Left, KeyCode.Left, KeyCode.Right);
        Press(KeyCode.Down, KeyCode.Enter);
        Press(KeyCode.Down, KeyCode.Left);
        Press(KeyCode.Down, KeyCode.Space);
        Press(KeyCode.Down, KeyCode.Space);
        Press(KeyCode.Down, KeyCode.Space);
        var options = game.Options;
        Assert.Equal((false, 95, false, 95, false, true, true),
            (options.Sound, options.SoundVolume, options.Music, options.MusicVolume, options.Vibration, options.DarkMode, options.ReducedMotion));
        // Left and Right on a switch change nothing; Space flips it back.
        Press(KeyCode.Left, KeyCode.Right);
        Assert.True(options.ReducedMotion);

        var language = dialog.languageText!.Value;
        Press(KeyCode.Down, KeyCode.Right);
        var next = dialog.languageText.Value;
        Press(KeyCode.Left);
        Assert.NotEqual(language, next);
        Assert.Equal(language, dialog.languageText.Value);
        Press(KeyCode.Enter);
        Assert.Equal(next, dialog.languageText.Value);

        Press(KeyCode.Down, KeyCode.Space);
        Assert.True(options.ColorSymbols);
        Press(KeyCode.Down, KeyCode.Space);
        Assert.False(options.UsageStatistics);

        Press(KeyCode.Down, KeyCode.Down, KeyCode.Down, KeyCode.Enter, KeyCode.Down, KeyCode.Space);
        Assert.Equal(2, game.Browser.Opened.Count);

        Press(KeyCode.Up, KeyCode.Up, KeyCode.Enter);
        var rate = game.WaitOpen<RateUsDialog>(ViewName.RateUsDialog);
        Assert.Equal("Stars", Name(rate.Focus.Current));
        Press(KeyCode.Right, KeyCode.Right, KeyCode.Right, KeyCode.Left);
        Assert.Equal(1, rate.CurrentRate);
        Press(KeyCode.Escape);
        game.Settle();
        Assert.True(rate.SceneObject.IsDestroyed || rate.IsClosing);

        Press(KeyCode.Up, KeyCode.Enter);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void The_ring_shows_round_the_focus_while_keys_are_used_hides_after_the_mouse_and_the_first_key_after_it_only_shows_it()
    {
        using var game = new OptionsGame();
        var dialog = game.OpenSettings<SettingsDialog>();
        Assert.Null(dialog.SceneObject.GetComponentInChildren<FocusRing>());

        game.Host.PressKey(KeyCode.Tab);
        var ring = dialog.SceneObject.GetComponentInChildren<FocusRing>()!;
        game.Host.Step();
        Assert.Equal(("Close", true), (Name(dialog.Focus.Current), ring.IsShown));
        Assert.Same(dialog.backButton!.SceneObject, ring.Target);
        var bars = ring.SceneObject.GetComponentsInChildren<Image>();
        Assert.Equal(4, bars.Count);
        Assert.All(bars, bar => Assert.Equal((Theme.Light[ThemeToken.Accent], false), (bar.Color, bar.RaycastTarget)));
        var rect = DrawList.WorldRect(dialog.backButton.SceneObject, out _);
        var frame = DrawList.WorldRect(ring.SceneObject.FindChild("Bars")!, out _);
        Assert.Equal(new Rect(rect.X - FocusRing.OUTSET, rect.Y - FocusRing.OUTSET, rect.Width + 2f * FocusRing.OUTSET, rect.Height + 2f * FocusRing.OUTSET), frame);
        // Four bars along the inside of the frame's edges: top, bottom, left, right.
        const float T = FocusRing.THICKNESS;
        Assert.Equal(new[]
        {
            new Rect(frame.X, frame.Y, frame.Width, T), new Rect(frame.X, frame.Bottom - T, frame.Width, T),
            new Rect(frame.X, frame.Y, T, frame.Height), new Rect(frame.Right - T, frame.Y, T, frame.Height),
        }, bars.Select(bar => DrawList.WorldRect(bar.SceneObject, out _)));

        game.Host.PressKey(KeyCode.Tab);
        game.Host.Step();
        Assert.Same(dialog.soundToggle!.SceneObject, ring.Target);
        // Round a row of the clipped list the frame sits just inside the row.
        var row = DrawList.WorldRect(dialog.soundToggle.SceneObject, out _);
        Assert.Equal(new Rect(row.X + FocusRing.INSET, row.Y + FocusRing.INSET, row.Width - 2f * FocusRing.INSET, row.Height - 2f * FocusRing.INSET),
            DrawList.WorldRect(ring.SceneObject.FindChild("Bars")!, out _));

        game.Tap(dialog.SceneObject.FindChild("Card/Title")!);
        game.Host.Step();
        Assert.False(ring.IsShown);
        game.Host.PressKey(KeyCode.Down);
        game.Host.Step();
        Assert.Equal(("Sound", true), (Name(dialog.Focus.Current), ring.IsShown));

        // The dark theme recolours the ring too.
        game.Host.PressKey(KeyCode.Up);
        App.Instance.Dispatch(NotificationType.RateUsDialogClosed);
        game.Options.DarkMode = true;
        game.Host.Step();
        Assert.All(ring.SceneObject.GetComponentsInChildren<Image>(), bar => Assert.Equal(Theme.Dark[ThemeToken.Accent], bar.Color));
    }

    [Fact]
    public void After_the_mouse_a_press_or_an_arrow_shows_the_ring_on_the_focus_without_moving_it()
    {
        using var game = new OptionsGame();
        var dialog = game.OpenSettings<SettingsDialog>();
        game.Host.PressKey(KeyCode.Left);
        game.Host.Step();
        var ring = dialog.SceneObject.GetComponentInChildren<FocusRing>()!;
        Assert.Equal(("Close", true), (Name(ring.Target?.GetComponent<Button>()), ring.IsShown));
        game.TapBeside();
        game.Settle();

        dialog = game.OpenSettings<SettingsDialog>();
        game.Host.PressKey(KeyCode.Space);
        Assert.True(dialog.IsClosing);
    }

    [Fact]
    public void The_keys_report_whether_they_were_of_use_where_the_focus_is()
    {
        using var game = new OptionsGame();
        var dialog = OpenByKey(game);
        var focus = dialog.Focus;
        var answers = new List<(string, KeyCode, bool)>();
        void Try(KeyCode key) => answers.Add((Name(focus.Current), key, focus.OnKey(key, false)));

        Try(KeyCode.A);
        Try(KeyCode.Left);
        Try(KeyCode.Down);
        Try(KeyCode.Right);
        Try(KeyCode.Space);
        Try(KeyCode.Down);
        Try(KeyCode.Left);
        Try(KeyCode.Enter);
        focus.OnKey(KeyCode.Up, true);
        focus.OnKey(KeyCode.Up, true);
        // The slider under the mouse takes the arrows wherever the focus is.
        game.Host.Input.PointerMove(0, DrawList.WorldRect(dialog.musicVolumeSlider!.SceneObject, out _).Center);
        game.Host.Step();
        Try(KeyCode.Left);
        game.Host.Input.PointerMove(0, new Vector2(540f, 40f));
        game.Host.Step();
        Try(KeyCode.Right);
        Try(KeyCode.Enter);

        Assert.Equal(95, game.Options.MusicVolume);
        Assert.Equal(new[]
        {
            ("Close", KeyCode.A, false), ("Close", KeyCode.Left, false), ("Close", KeyCode.Down, true), ("Sound", KeyCode.Right, false),
            ("Sound", KeyCode.Space, true), ("Sound", KeyCode.Down, true), ("SoundVolume", KeyCode.Left, true), ("SoundVolume", KeyCode.Enter, true),
            ("Close", KeyCode.Left, true), ("Close", KeyCode.Right, false), ("Close", KeyCode.Enter, true),
        }, answers);
    }

    [Fact]
    public void A_view_with_nothing_to_focus_takes_no_key_and_logs_nothing()
    {
        using var game = new OptionsGame();
        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams { AlertType = AlertDialogType.None, Title = "..." });
        var alert = game.WaitOpen<AlertDialog>(ViewName.AlertDialog);
        Assert.Empty(alert.Focus.Stops);
        Assert.Equal((null, false, false, false), (alert.Focus.Current, alert.Focus.OnKey(KeyCode.Down, false), alert.Focus.OnKey(KeyCode.Enter, false), alert.Focus.OnKey(KeyCode.Left, false)));
        game.Host.PressKey(KeyCode.Tab);
        Assert.DoesNotContain(game.Host.LogCapture.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Fact]
    public void Controls_read_left_to_right_in_a_row_whatever_their_order_in_the_view_and_a_group_is_one_stop()
    {
        using var game = new OptionsGame();
        var root = new SceneObject("Probe").Stretch();
        var view = root.AddComponent<BaseViewController>();
        Button Place(string name, float x, float y, SceneObject? parent = null)
        {
            var node = ViewKit.Place(name, parent ?? root, x, y, 200f, 100f);
            ViewKit.Paint(node, ThemeToken.Surface);
            return node.AddComponent<Button>();
        }

        Place("B", 600f, 100f);
        Place("A", 100f, 110f);
        var group = ViewKit.Place("G", root, 100f, 700f, 800f, 100f);
        var adjusted = new List<int>();
        var presses = 0;
        var stop = group.AddComponent<FocusStop>();
        stop.press = () => presses++;
        stop.adjust = direction =>
        {
            adjusted.Add(direction);
            return true;
        };
        Place("G1", 0f, 0f, group);
        Place("G2", 400f, 0f, group);
        var off = Place("Off", 100f, 900f);
        off.Interactable = false;
        Place("C", 100f, 400f);

        Assert.Equal(new[] { "A", "B", "C", "G" }, view.Focus.Stops.Select(Name));
        Assert.Equal("A", Name(view.Focus.Current));
        // A key shows the ring where the focus is, the next one moves it (round to the last).
        game.Host.PressKey(KeyCode.Tab);
        view.Focus.OnKey(KeyCode.Up, false);
        Assert.Equal("A", Name(view.Focus.Current));
        view.Focus.OnKey(KeyCode.Up, false);
        Assert.Equal("G", Name(view.Focus.Current));
        view.Focus.OnKey(KeyCode.Left, false);
        view.Focus.OnKey(KeyCode.Right, false);
        Assert.Equal(new[] { -1, 1 }, adjusted);
        Assert.Equal((true, 1), (view.Focus.OnKey(KeyCode.Space, false), presses));
        // A group without a press takes Enter and Space all the same.
        stop.press = null;
        Assert.True(view.Focus.OnKey(KeyCode.Enter, false));

        // A press puts the ring on the control it pressed.
        view.Focus.OnKey(KeyCode.Down, false);
        var clicks = 0;
        view.Focus.Stops[0].GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        view.Focus.OnKey(KeyCode.Space, false);
        Assert.Equal(1, clicks);
        Assert.Same(view.Focus.Stops[0].SceneObject, root.GetComponentInChildren<FocusRing>()!.Target);
    }

    [Fact]
    public void A_focused_control_that_goes_away_hands_the_focus_on_and_the_ring_comes_back()
    {
        using var game = new OptionsGame();
        var dialog = OpenByKey(game);
        Walk(game, dialog, KeyCode.Up, 3);
        Assert.Equal("Right", Name(dialog.Focus.Current));
        // Rated: the rate button hides, and the focus starts over on the close button.
        game.Player.IsGameRated = true;
        App.Instance.Dispatch(NotificationType.RateUsDialogClosed);
        Assert.Equal("Close", Name(dialog.Focus.Current));

        game.Host.PressKey(KeyCode.Up);
        game.Host.PressKey(KeyCode.Up);
        game.Host.PressKey(KeyCode.Up);
        Assert.Same(dialog.restartButton, dialog.Focus.Current);
        game.Host.Runtime.DestroyImmediate(dialog.restartButton!.SceneObject);
        game.Host.PressKey(KeyCode.Down);
        game.Host.Step();
        var ring = dialog.SceneObject.GetComponentInChildren<FocusRing>()!;
        Assert.Equal(("Close", true), (Name(dialog.Focus.Current), ring.IsShown));
        Assert.Same(dialog.backButton!.SceneObject, ring.Target);
    }

    [Fact]
    public void A_reused_dialog_opened_again_starts_its_focus_afresh()
    {
        using var game = new OptionsGame(pause: true);
        var answers = new List<bool>();
        void Ask() => App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.ConfirmDialog, ViewCreationOptions.None, new Action<bool>(answers.Add)));
        game.Host.PressKey(KeyCode.Tab);
        Ask();
        var confirm = game.WaitOpen<ConfirmDialog>(ViewName.ConfirmDialog);
        game.Host.PressKey(KeyCode.Tab);
        Assert.Same(confirm.yesButton, confirm.Focus.Current);
        game.Host.PressKey(KeyCode.Enter);
        game.Settle();

        // Opened again after a tap: the focus is back on "No", the ring parked on the view until a key.
        game.Tap(game.Hud.SceneObject);
        Ask();
        var again = game.WaitOpen<ConfirmDialog>(ViewName.ConfirmDialog);
        Assert.Same(confirm, again);
        var ring = again.SceneObject.GetComponentInChildren<FocusRing>()!;
        Assert.Equal((null, again.SceneObject), (ring.Target, ring.SceneObject.Parent));
        Assert.Same(again.noButton, again.Focus.Current);
        Assert.Equal(new[] { true }, answers);
    }

    [Fact]
    public void Rows_added_below_the_list_are_reached_by_the_keys_scrolled_into_view_and_the_wheel_scrolls_them()
    {
        using var game = new OptionsGame();
        var dialog = OpenByKey(game);
        var rows = dialog.SceneObject.FindChild("Card/ListArea/List/Rows")!;
        var extra = new[]
        {
            SettingsDialogTemplates.SwitchRow(rows, "Extra8", SettingsDialogTemplates.OPTION_ROWS, LocaleConst.SOUND),
            SettingsDialogTemplates.SwitchRow(rows, "Extra9", SettingsDialogTemplates.OPTION_ROWS + 1, LocaleConst.MUSIC),
        };
        var list = rows.Parent!.GetComponent<ScrollList>()!;
        var window = DrawList.WorldRect(list.SceneObject, out _);
        var hidden = (SettingsDialogTemplates.OPTION_ROWS + extra.Length - SettingsDialogTemplates.VISIBLE_ROWS) * SettingsDialogTemplates.ROW;
        Assert.Equal(hidden, list.MaxOffset);

        var walked = Walk(game, dialog, KeyCode.Down, SettingsDialogTemplates.OPTION_ROWS + 1);
        Assert.Equal(_settingsOrder.Take(SettingsDialogTemplates.OPTION_ROWS + 1).Append("Extra8"), walked);
        Assert.Equal((SettingsDialogTemplates.OPTION_ROWS + 1 - SettingsDialogTemplates.VISIBLE_ROWS) * SettingsDialogTemplates.ROW, list.Offset);
        game.Host.PressKey(KeyCode.Down);
        Assert.Equal("Extra9", Name(dialog.Focus.Current));
        var last = DrawList.WorldRect(extra[1].SceneObject, out _);
        Assert.Equal((hidden, window.Bottom), (list.Offset, last.Bottom));
        game.Host.PressKey(KeyCode.Space);
        Assert.True(extra[1].IsOn != extra[0].IsOn);
        // A row already in view does not scroll the list.
        game.Host.PressKey(KeyCode.Up);
        Assert.Equal(("Extra8", hidden), (Name(dialog.Focus.Current), list.Offset));
        list.Reveal(dialog.backButton!.SceneObject);
        Assert.Equal(hidden, list.Offset);
        game.Host.PressKey(KeyCode.Down);

        game.Host.PressKey(KeyCode.Down);
        Assert.Equal("Left", Name(dialog.Focus.Current));
        Walk(game, dialog, KeyCode.Down, 5);
        Assert.Equal(("Sound", 0f), (Name(dialog.Focus.Current), list.Offset));
        Assert.Equal(window.Y, DrawList.WorldRect(dialog.soundToggle!.SceneObject, out _).Y);

        var middle = DrawList.WorldRect(dialog.vibrationToggle!.SceneObject, out _).Center;
        game.Host.Input.Scroll(0, middle, -1f);
        game.Host.Step();
        Assert.Equal(ScrollList.WHEEL_STEP, list.Offset);
        game.Host.Input.Scroll(0, middle, -5f);
        game.Host.Step();
        Assert.Equal(list.MaxOffset, list.Offset);
        // Over a switch again: the language row that has moved under the pointer turns its own wheel.
        middle = DrawList.WorldRect(dialog.vibrationToggle.SceneObject, out _).Center;
        game.Host.Input.Scroll(0, middle, 9f);
        game.Host.Step();
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void A_question_before_a_loss_starts_on_no_and_Enter_answers_no()
    {
        using var game = new OptionsGame(pause: true);
        var answers = new List<bool>();
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(ViewName.ConfirmDialog, ViewCreationOptions.None, new Action<bool>(answers.Add)));
        var confirm = game.WaitOpen<ConfirmDialog>(ViewName.ConfirmDialog);
        Assert.Same(confirm.noButton, confirm.Focus.Current);
        Assert.Same(confirm.yesButton, confirm.primaryButton);

        game.Host.PressKey(KeyCode.Enter);
        Assert.Equal(new[] { false }, answers);
    }
}
