using System.Numerics;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Tests.Game;

public class TutorialAndKeyboardTests
{
    private const string DOUBLE_LINE = "..0. .... ..1. | .... .... .... | ..1. .... ..0.";

    [Fact]
    public void An_interrupted_tutorial_starts_again_at_its_stage_with_a_fresh_board_and_the_hand_showing_its_chip()
    {
        // The saved board is whatever was left; the stage decides what is shown.
        using var game = GameFixture.Start(".1.. .... .... | .... .... .... | .... .... .... ..2.", stage: TutorialStage.DoubleLine);
        Assert.Equal((DOUBLE_LINE, ".01."), (game.Notation(), game.ChipNotation()));
        Assert.Equal(new[] { -1, -1, 0, -1 }, game.Data.GameBoardData.boardHoldersData[0].rings);

        var hand = game.Controller.TutorialAnimation!;
        Assert.Equal(new[] { false, true, true, false }, hand._rings.Select(ring => ring.SceneObject.ActiveSelf));
        Assert.Equal(game.Settings.GetRingColor(1, false).WithAlpha(hand._alpha), hand._rings[2].image.Color);
        var places = new HashSet<(int, int)>();
        for (var frame = 0; frame < 150; frame++)
        {
            game.Step();
            places.Add(((int)hand._cursor.Position.X, (int)hand._cursor.Position.Y));
        }

        Assert.Contains(((int)game.HolderPoint(4).X, (int)game.HolderPoint(4).Y), places);
        Assert.Contains(((int)game.SpawnPoint.X, (int)game.SpawnPoint.Y), places);
    }

    /// <summary>The tutorial sends no stage report, so nothing else would carry these lines to the file before a kill.</summary>
    [Fact]
    public void A_newcomers_level_start_and_each_tutorial_step_reach_the_analytics_file_at_once()
    {
        using var game = GameFixture.StartFresh();
        int Written(string text) => game.WrittenLines().Count(line => line.Contains(text, StringComparison.Ordinal));
        Assert.Equal(1, Written("\"level_start\""));
        game.Keys.DropOn(TutorialService.TUTORIAL_HOLDER_ID);
        game.Step(frames: 3);
        Assert.Equal(1, Written("\"1_SingleLine\""));
    }

    [Fact]
    public void The_reroll_step_runs_only_from_a_saved_stage_and_the_reroll_booster_ends_it_with_a_chip_that_completes_a_row()
    {
        using var game = GameFixture.Start(stage: TutorialStage.RerollBooster,
            seed: store => store.SetInt(Concentric.Data.PreferenceKeys.BoosterKey(Concentric.Data.PreferenceKeys.PLAYER_BOOSTER_COUNT, GameController.Booster.Reroll), 1));
        Assert.Equal((".... .... .... | .01. .... .01. | .... .... ....", "...2"), (game.Notation(), game.ChipNotation()));
        Assert.Null(game.Controller.TutorialAnimation);
        Assert.Empty(game.LegalHolders());

        App.Instance.Dispatch(NotificationType.BoosterClick, NotificationParams.Get(GameController.Booster.Reroll));
        Assert.Equal((TutorialStage.Done, "..1."), (game.Tutorial.TutorialStage, game.ChipNotation()));
        // One Reroll spent, two given for the tutorial's end.
        Assert.Equal(2, game.Data.BoosterCount(GameController.Booster.Reroll));
        game.WaitForChip();
        game.Keys.DropOn(4);
        Assert.Equal(".... .... .... | .0.. .... .0.. | .... .... ....", game.Notation());
        Assert.Contains(game.Events(), e => e.Name == AnalyticsEvents.TUTORIAL && e.Params[AnalyticsEvents.STEP_NAME] == "4_RerollBooster");
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha5, 4)]
    [InlineData(KeyCode.Alpha9, 8)]
    [InlineData(KeyCode.Keypad7, 0)]
    [InlineData(KeyCode.Keypad9, 2)]
    [InlineData(KeyCode.Keypad4, 3)]
    [InlineData(KeyCode.Keypad6, 5)]
    [InlineData(KeyCode.Keypad1, 6)]
    [InlineData(KeyCode.Keypad3, 8)]
    [InlineData(KeyCode.Alpha0, -1)]
    [InlineData(KeyCode.Keypad0, -1)]
    [InlineData(KeyCode.A, -1)]
    public void Digit_keys_name_the_holders_in_reading_order_and_the_keypad_in_its_own_layout(KeyCode key, int holder) =>
        Assert.Equal(holder, KeyboardPlay.HolderForKey(key));

    [Fact]
    public void A_key_drops_the_chip_as_the_mouse_would_and_a_refused_one_slides_back_from_the_holder()
    {
        using var game = GameFixture.Start(".... ..1. ..1. | .... .... .... | .... .... .... ..1.");
        game.Host.PressKey(KeyCode.Keypad8);
        // A frame after the key, the refused chip is on its way back from the holder.
        var position = game.Chip!.SceneObject.Position;
        Assert.True(Vector2.Distance(position, game.HolderPoint(1)) < 300f && Vector2.Distance(position, game.SpawnPoint) > 600f, $"the chip is at {position}");
        game.Host.AdvanceTime(Chip.MOVE_SECONDS + 0.05);
        Assert.Equal(game.SpawnPoint, game.Chip!.SceneObject.Position);

        game.Host.PressKey(KeyCode.Alpha1);
        Assert.Equal(".... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(1, game.Data.LevelProgress);
    }

    [Fact]
    public void A_key_leaves_a_chip_the_player_holds_in_the_hand_and_names_no_holder_outside_the_board()
    {
        const string empty = ".... .... .... | .... .... .... | .... .... ....";
        using var game = GameFixture.Start(empty + " ..1.");
        game.Host.Input.PointerDown(0, game.SpawnPoint);
        game.Step();
        Assert.True(game.Chip!.IsSelected);
        game.Host.PressKey(KeyCode.Alpha1);
        Assert.Equal((empty, "..1."), (game.Notation(), game.ChipNotation()));
        game.Host.Input.PointerUp(0, game.SpawnPoint);
        game.Step();

        Assert.Equal((false, false), (game.Keys.DropOn(-1), game.Keys.DropOn(9)));
        Assert.Equal(empty, game.Notation());
        Assert.True(game.Keys.DropOn(8));
        Assert.Equal(".... .... .... | .... .... .... | .... .... ..1.", game.Notation());
    }

    [Fact]
    public void Esc_asks_for_the_settings_dialog_unless_a_dialog_is_open()
    {
        using var game = GameFixture.Start();
        var requests = game.Record(NotificationType.SettingsDialog);
        game.Host.PressKey(KeyCode.Escape);
        Assert.Equal("GameScreen", Assert.Single(requests).Payload!.Data);
        Assert.Contains(KeyboardPlay.SETTINGS_LOG, game.Host.LogCapture.Messages());

        App.Instance.Dispatch(NotificationType.ShowAlert, new ShowAlertNotificationParams { Title = "?", PositiveButtonText = "OK" });
        game.Step(frames: 15);
        var chip = game.ChipNotation();
        game.Host.PressKey(KeyCode.Alpha5);
        game.Host.PressKey(KeyCode.Escape);
        Assert.Single(requests);
        Assert.Equal(chip, game.ChipNotation());
    }
}
