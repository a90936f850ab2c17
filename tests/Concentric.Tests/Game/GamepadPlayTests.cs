using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.UI;
using static Concentric.Game.GameController;

namespace Concentric.Tests.Game;

/// <summary>A pad plays the whole game through the router's pad door, as a real pad's backend does.</summary>
public class GamepadPlayTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    private static void Pad(HeadlessHost host, params KeyCode[] buttons)
    {
        foreach (var button in buttons)
        {
            host.Input.PadDown(button);
            host.Input.PadUp(button);
            host.Step();
        }
    }

    private static GamepadPlay Play() => SceneObject.Find(GameScene.ROOT)!.GetComponent<GamepadPlay>()!;

    public static TheoryData<KeyCode[], int> Moves => new()
    {
        { Array.Empty<KeyCode>(), 4 },
        { new[] { KeyCode.PadUp }, 1 },
        { new[] { KeyCode.PadUp, KeyCode.PadUp }, 1 },
        { new[] { KeyCode.PadDown, KeyCode.PadDown, KeyCode.PadRight, KeyCode.PadRight }, 8 },
        { new[] { KeyCode.PadUp, KeyCode.PadUp, KeyCode.PadLeft }, 0 },
        { new[] { KeyCode.PadRight, KeyCode.PadRight, KeyCode.PadDown }, 8 },
        { new[] { KeyCode.PadDown, KeyCode.PadLeft, KeyCode.PadLeft, KeyCode.PadDown }, 6 },
        { new[] { KeyCode.PadLeft, KeyCode.PadUp, KeyCode.PadRight }, 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_D_pad_moves_the_cursor_over_the_holders_stopping_at_the_edges_and_A_drops_the_chip_there(KeyCode[] moves, int holder)
    {
        using var game = GameFixture.Start(EMPTY + " ..1.");
        game.Host.Input.PadConnected(true);
        Pad(game.Host, moves);
        Pad(game.Host, KeyCode.PadA);

        var play = Play();
        Assert.Equal(holder, play.Holder);
        Assert.True(play.IsCursorShown);
        Assert.Equal(game.HolderPoint(holder), play.cursor!.Position);
        var tokens = game.Notation().Split(' ', '|').Where(token => token.Length > 0).ToArray();
        Assert.Equal(Enumerable.Range(0, 9).Select(id => id == holder ? "..1." : "...."), tokens);
    }

    [Fact]
    public void The_cursor_shows_only_while_the_pad_is_the_last_input_and_no_dialog_covers_the_board()
    {
        using var game = GameFixture.Start(EMPTY + " ..1.");
        var play = Play();
        var shown = new List<bool>();
        void Note() => shown.Add(play.IsCursorShown);

        Pad(game.Host, KeyCode.PadRight);
        Note();
        game.Host.Input.PadConnected(true);
        game.Host.Step();
        Pad(game.Host, KeyCode.PadRight);
        Note();
        game.Host.PressKey(KeyCode.Tab);
        Note();
        Pad(game.Host, KeyCode.PadLeft);
        Note();
        Pad(game.Host, KeyCode.PadStart);
        game.Step(frames: 10);
        Note();
        Pad(game.Host, KeyCode.PadB);
        game.Step(frames: 10);
        Pad(game.Host, KeyCode.PadUp);
        Note();
        game.Host.Input.PadConnected(false);
        game.Host.Step();
        Note();

        Assert.Equal(new[] { false, true, false, true, false, true, false }, shown);
    }

    [Fact]
    public void Start_asks_for_the_settings_the_pad_moves_and_presses_in_them_and_B_goes_back()
    {
        using var game = GameFixture.Start(EMPTY + " ..1.");
        var requests = game.Record(NotificationType.SettingsDialog);
        game.Host.Input.PadConnected(true);
        Pad(game.Host, KeyCode.PadStart);
        Assert.Equal("GameScreen", Assert.Single(requests).Payload!.Data);
        var dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        game.Host.RunUntil(() => dialogs.KeyView is SettingsDialog { Visibility: ViewVisibility.Visible }, 60, "the settings are open");
        var settings = (SettingsDialog)dialogs.KeyView!;
        var options = (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;

        Pad(game.Host, KeyCode.PadDown, KeyCode.PadA);
        Assert.Same(settings.soundToggle, settings.Focus.Current);
        Assert.False(options.Sound);
        Pad(game.Host, KeyCode.PadDown, KeyCode.PadLeft);
        Assert.Equal(95, options.SoundVolume);
        // The board behind the dialog hears nothing: A pressed the switch, not a drop.
        Assert.Equal(EMPTY, game.Notation());

        Pad(game.Host, KeyCode.PadStart, KeyCode.PadB);
        Assert.True(settings.IsClosing);
        Assert.Single(requests);
    }

    [Theory]
    [InlineData(KeyCode.PadX, Booster.Reroll)]
    [InlineData(KeyCode.PadY, Booster.RemoveColor)]
    [InlineData(KeyCode.PadLeftBumper, Booster.UniversalColor)]
    [InlineData(KeyCode.PadRightBumper, Booster.Hammer)]
    public void X_Y_and_the_bumpers_press_the_four_boosters_whose_badges_then_show_the_pad_buttons(KeyCode button, Booster booster)
    {
        using var game = new HudFixture();
        var clicks = new List<object?>();
        App.Instance.Subscribe(NotificationType.BoosterClick, (_, p) => clicks.Add(p?.Data));
        string Letter() => game.Booster(booster).SceneObject.FindChild("Key/Letter")!.GetComponent<Text>()!.Value;
        var key = HudTemplates.BoosterRow.Single(row => row.Booster == booster).Key;
        Assert.Equal(key.ToString(), Letter());

        game.Host.Input.PadConnected(true);
        Pad(game.Host, button);

        Assert.Equal(new object?[] { booster }, clicks);
        Assert.Equal(InputHint.PadCaption(button), Letter());
        game.Host.PressKey(KeyCode.Tab);
        Assert.Equal(key.ToString(), Letter());
        Pad(game.Host, KeyCode.PadUp);
        game.Host.Input.PadConnected(false);
        game.Host.Step();
        Assert.Equal(key.ToString(), Letter());
    }

    [Fact]
    public void With_the_Hammer_waiting_A_chooses_the_holder_under_the_cursor_and_B_takes_the_Hammer_back()
    {
        using var game = GameFixture.Start(".... .1.. .... | .... .... .... | .... .... .... ..2.", seed: store =>
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, Booster.Hammer), 2);
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, Booster.Hammer), 1);
        });
        game.Host.Input.PadConnected(true);
        Pad(game.Host, KeyCode.PadRightBumper);
        Assert.True(game.Board.IsBoosterSelected);
        Pad(game.Host, KeyCode.PadB);
        Assert.False(game.Board.IsBoosterSelected);
        Assert.Equal(2, game.Data.BoosterCount(Booster.Hammer));

        Pad(game.Host, KeyCode.PadRightBumper, KeyCode.PadUp, KeyCode.PadA);
        game.Step(frames: 30);
        Assert.Equal((EMPTY, 1), (game.Notation(), game.Data.BoosterCount(Booster.Hammer)));
    }

    [Fact]
    public void The_board_takes_the_pad_buttons_it_has_a_use_for_and_leaves_the_rest_down_the_chain()
    {
        using var game = new HudFixture();
        var play = Play();
        var hotkeys = game.Hud.SceneObject.GetComponent<BoosterHotkeys>()!;
        var keys = new[] { KeyCode.PadUp, KeyCode.PadDown, KeyCode.PadLeft, KeyCode.PadRight, KeyCode.PadA, KeyCode.PadB, KeyCode.PadStart, KeyCode.PadX, KeyCode.PadBack, KeyCode.Enter, KeyCode.Q, KeyCode.Alpha1 };
        Assert.Equal(new[] { true, true, true, true, true, true, true, false, false, false, false, false }, keys.Select(play.OnKeyDown));
        // X is a booster's and Back the menu's; the rest go on down the chain.
        Assert.Equal(new[] { false, false, false, false, false, false, false, true, true, false, true, false }, keys.Select(hotkeys.OnKeyDown));
    }

    [Fact]
    public void A_badge_shown_again_shows_the_device_in_use_now()
    {
        using var game = new HudFixture();
        var cap = game.Booster(Booster.Reroll).SceneObject.FindChild("Key")!;
        string Letter() => cap.FindChild("Letter")!.GetComponent<Text>()!.Value;
        game.Host.Input.PadConnected(true);
        Pad(game.Host, KeyCode.PadUp);
        Assert.Equal("X", Letter());
        cap.SetActive(false);
        game.Host.PressKey(KeyCode.Tab);
        Assert.Equal("X", Letter());
        cap.SetActive(true);
        Assert.Equal("Q", Letter());
    }

    [Fact]
    public void A_booster_button_is_not_pressed_while_a_dialog_is_still_on_its_way_out()
    {
        using var game = new HudFixture();
        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams { AlertType = AlertDialogType.Ok, Title = "Title", Body = "Body" });
        game.Host.RunUntil(() => game.Dialogs.GetLastDialog() is BaseViewController { Visibility: ViewVisibility.Visible }, 50, "the alert is open");
        game.Host.Input.KeyDown(KeyCode.Escape);
        game.Host.Input.KeyDown(KeyCode.Q);
        game.Host.Step();
        Assert.True(game.Dialogs.IsDisplayingDialog);
        Assert.Equal(2, game.Player.BoosterCount(Booster.Reroll));
    }

    [Theory]
    [InlineData(KeyCode.PadA, "A")]
    [InlineData(KeyCode.PadLeftBumper, "LB")]
    [InlineData(KeyCode.PadRightBumper, "RB")]
    [InlineData(KeyCode.PadStart, "Start")]
    public void A_pad_button_is_named_on_a_badge_as_on_the_pad(KeyCode button, string caption) =>
        Assert.Equal(caption, InputHint.PadCaption(button));
}
