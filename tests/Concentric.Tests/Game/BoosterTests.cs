using System.Numerics;
using Concentric.Audio;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;
using Booster = Concentric.Game.GameController.Booster;

namespace Concentric.Tests.Game;

/// <summary>
/// The boosters as a player uses them: taps on the HUD's buttons and on holders and drags of the chip, all
/// through the input router of the running game; what each does to the board and the chip, what it costs
/// in the store, and what it reports.
/// </summary>
public class BoosterTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    private static GameFixture WithBoosters(string board, int count = 1, bool unlocked = true, Action<IPreferenceStore>? also = null) =>
        GameFixture.Start(board, level: 4, seed: store =>
        {
            foreach (var booster in Enum.GetValues<Booster>())
            {
                store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), count);
                store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster), unlocked ? 1 : 0);
            }

            also?.Invoke(store);
        });

    private static GameUI Hud => SceneObject.Find(HudTemplates.HUD)!.GetComponent<GameUI>()!;

    private static BoosterButton Button(Booster booster) => Hud.boosters.Single(button => button.boosterType == booster);

    /// <summary>A click through the router on the middle of the booster's round face.</summary>
    private static void Tap(GameFixture game, Booster booster) => game.Host.Click(HudFixture.CenterOf(Button(booster)._button!.SceneObject));

    /// <summary>A click through the router on a holder, off its middle, where a tap on the board lands.</summary>
    private static void TapHolder(GameFixture game, int id) => game.Host.Click(game.HolderPoint(id) + new Vector2(100f, -90f));

    /// <summary>What the store holds; a use count is written only at the first use.</summary>
    private static int Stored(GameFixture game, Booster booster, string key = PreferenceKeys.PLAYER_BOOSTER_COUNT) =>
        game.Store.GetInt(PreferenceKeys.BoosterKey(key, booster), key == PreferenceKeys.PLAYER_BOOSTER_USE_COUNT ? 0 : -99);

    private static List<string> Used(GameFixture game) =>
        game.Events().Where(e => e.Name == "booster")
            .Select(e => e.Params["booster_name"] + " " + e.Params[AnalyticsEvents.ACTION] + " " + e.Params["source"]).ToList();

    private static VFXService Effects => (VFXService)App.Get(typeof(VFXService))!;

    private static int Busy(Concentric.Utils.ObjectPool? pool) => pool?.active.Count ?? 0;

    /// <summary>The waiting booster is gone: nothing lifted, nothing lit, every ring back under its holder and still.</summary>
    private static void AssertIdle(GameFixture game)
    {
        Assert.False(game.Board.IsBoosterSelected);
        Assert.False(Hud.highlightedBoosterPanel.ActiveSelf);
        Assert.All(game.Board.boardHolders, holder =>
        {
            Assert.Same(holder.SceneObject, holder.container.Parent);
            Assert.False(holder.boosterVFX.ActiveSelf);
        });
        Assert.Equal(Vector2.Zero, game.Board._shakeTransform!.AnchoredPosition);
    }

    /// <summary>The offered chip is the only one at the spawn point: a chip replaced went back to its pool.</summary>
    private static void AssertOnlyChipOnOffer(GameFixture game, Chip? replaced)
    {
        var chips = game.Controller.spawner.Children.Where(child => child.GetComponent<Chip>() != null);
        Assert.Same(game.Chip!.SceneObject, Assert.Single(chips));
        Assert.True(replaced == null || replaced == game.Chip || replaced.IsDiscarded, "the replaced chip is still in play");
    }

    private static List<string> Playing() =>
        ((SoundService)App.Get(typeof(SoundService))!).BusySources.Select(source => source.Clip?.Name ?? "").ToList();

    [Theory]
    [InlineData(Booster.Reroll)]
    [InlineData(Booster.RemoveColor)]
    [InlineData(Booster.UniversalColor)]
    [InlineData(Booster.Hammer)]
    public void An_unlocked_booster_with_none_left_offers_the_get_booster_dialog_instead_of_acting(Booster booster)
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.", count: 0);
        var views = game.Record(NotificationType.ShowView);
        Tap(game, booster);
        var shown = (ShowViewNotificationParams)Assert.Single(views).Payload!;
        Assert.Equal((ViewName.GetBoosterDialog, (object?)booster), (shown.ViewName, shown.Data));
        Assert.Equal(("..1.", ".1.. .... .... | .... .... .... | .... .... ...."), (game.ChipNotation(), game.Notation()));
        Assert.False(game.Board.IsBoosterSelected);
        Assert.Equal((0, 0), (Stored(game, booster), Stored(game, booster, PreferenceKeys.PLAYER_BOOSTER_USE_COUNT)));
        Assert.Empty(Used(game));
    }

    [Fact]
    public void A_booster_count_stored_below_zero_is_none_so_a_tap_asks_for_an_ad_instead_of_giving_a_free_use()
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.", count: -1);
        var views = game.Record(NotificationType.ShowView);
        Tap(game, Booster.Hammer);
        Assert.Equal(ViewName.GetBoosterDialog, ((ShowViewNotificationParams)Assert.Single(views).Payload!).ViewName);
        Assert.False(game.Board.IsBoosterSelected);
        Assert.Equal(0, game.Data.BoosterCount(Booster.Hammer));
        Assert.Empty(Used(game));
    }

    [Fact]
    public void A_reroll_finishes_the_stage_as_hinted_starts_the_next_with_a_new_chip_and_costs_one()
    {
        using var game = WithBoosters(EMPTY + " ..1.");
        var stage = game.Data.ChipsCreated;
        var before = game.Chip;
        Tap(game, Booster.Reroll);
        AssertOnlyChipOnOffer(game, before);
        var last = game.Events().Where(e => e.Name is AnalyticsEvents.STAGE_START or AnalyticsEvents.STAGE_FINISH).TakeLast(2)
            .Select(e => e.Name + " " + (e.Params.GetValueOrDefault("start_type") ?? e.Params[AnalyticsEvents.RESULT]) + " " + e.Params["stage_number"]);
        Assert.Equal(new[] { $"stage_finish hint_used {stage}", $"stage_start hint_used {stage + 1}" }, last);
        Assert.Equal((0, 1), (Stored(game, Booster.Reroll), Stored(game, Booster.Reroll, PreferenceKeys.PLAYER_BOOSTER_USE_COUNT)));
        Assert.Equal(new[] { "booster_change_color use play_screen" }, Used(game));
        Assert.False(game.Board.IsBoosterSelected);
    }

    [Fact]
    public void Remove_color_on_a_board_without_rings_costs_and_reports_nothing()
    {
        using var game = WithBoosters("*... .... .... | .... .... .... | .... .... .... ..1.");
        Tap(game, Booster.RemoveColor);
        Assert.Equal((1, 0), (Stored(game, Booster.RemoveColor), game.Data.PlayerMoves));
        Assert.Equal("*... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(0, Busy(Effects.SpecialRingPool));
        Assert.Empty(Used(game));
    }

    [Fact]
    public void Remove_color_takes_the_most_frequent_colour_scores_it_and_costs_one()
    {
        using var game = WithBoosters(".2.. .21. ..1. | .... ..2. .... | .... .... .... ..1.");
        Tap(game, Booster.RemoveColor);
        Assert.Equal(".... ..1. ..1. | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal((0, 3, 1, 1), (Stored(game, Booster.RemoveColor), game.Data.PlayerScore, game.Data.PlayerMoves, game.Data.LevelProgress));
        Assert.Equal(new[] { "booster_delete_color use play_screen" }, Used(game));
    }

    [Fact]
    public void Two_taps_on_the_universal_ring_bring_the_chip_back_for_nothing_and_dropping_it_costs_one_and_matches_every_colour()
    {
        using var game = WithBoosters(".3.. .3.. .3.. | .... .... .... | .... .... .... ..1.");
        var saved = game.Chip;
        Tap(game, Booster.UniversalColor);
        Assert.Equal("*...", game.ChipNotation());
        AssertOnlyChipOnOffer(game, saved);
        var universal = game.Chip;
        Assert.True(game.Board.IsBoosterSelected);
        Assert.All(game.Board.boardHolders, holder => Assert.True(holder.boosterVFX.ActiveSelf));
        Assert.Same(Hud.highlightedBoosterPanel, Hud._chipHolder.Parent);

        // Taps on holders do nothing while the universal ring waits: it is dragged.
        TapHolder(game, 4);
        Assert.Equal(("*...", true), (game.ChipNotation(), game.Board.IsBoosterSelected));

        Tap(game, Booster.UniversalColor);
        Assert.Equal("..1.", game.ChipNotation());
        AssertOnlyChipOnOffer(game, universal);
        AssertIdle(game);
        Assert.Equal(1, Stored(game, Booster.UniversalColor));
        Assert.Empty(Used(game));

        // On holder 3 the universal ring completes no line, so it stays there.
        Tap(game, Booster.UniversalColor);
        game.WaitForChip();
        game.Drag(game.HolderPoint(3));
        Assert.Equal(".3.. .3.. .3.. | *... .... .... | .... .... ....", game.Notation());
        AssertIdle(game);
        Assert.Equal((0, 1), (Stored(game, Booster.UniversalColor), Stored(game, Booster.UniversalColor, PreferenceKeys.PLAYER_BOOSTER_USE_COUNT)));
        Assert.Equal(new[] { "booster_multicolor use play_screen" }, Used(game));
    }

    [Fact]
    public void The_universal_ring_dragged_onto_a_line_completes_it_as_every_colour()
    {
        using var game = WithBoosters(".... .3.. .3.. | .... .... .... | .... .... .... ..1.");
        Tap(game, Booster.UniversalColor);
        game.WaitForChip();
        game.Drag(game.HolderPoint(0));
        Assert.Equal(EMPTY, game.Notation());
        Assert.Equal(0, Stored(game, Booster.UniversalColor));
        Assert.True(game.Data.PlayerScore > 0);
    }

    [Fact]
    public void The_hammer_on_a_holder_with_only_a_booster_ring_does_nothing_keeps_the_hammer_and_ends_the_selection()
    {
        using var game = WithBoosters("*... .1.2 .... | .... .... .... | .... .... .... ..1.");
        var panel = game.Record(NotificationType.BlockBoosterPanel, NotificationType.UnblockBoosterPanel);
        Tap(game, Booster.Hammer);
        Assert.True(game.Board.IsBoosterSelected);
        Assert.All(game.Board.boardHolders, holder => Assert.Same(game.Board._shakeTransform, holder.container.Parent));
        TapHolder(game, 0);
        Assert.Equal("*... .1.2 .... | .... .... .... | .... .... ....", game.Notation());
        AssertIdle(game);
        Assert.Equal((1, 0), (Stored(game, Booster.Hammer), Stored(game, Booster.Hammer, PreferenceKeys.PLAYER_BOOSTER_USE_COUNT)));
        Assert.Equal(new[] { NotificationType.BlockBoosterPanel, NotificationType.UnblockBoosterPanel }, panel.Select(p => p.Type));
        Assert.Equal(0, Busy(Effects.SpecialRingPool));
        Assert.Empty(Used(game));
    }

    [Fact]
    public void The_hammer_empties_a_holder_of_a_small_and_a_large_ring_with_one_special_burst_and_scores_nothing()
    {
        using var game = WithBoosters("*... .1.2 .... | .... .... .... | .... .... .... ..1.");
        var (score, moves, progress) = (game.Data.PlayerScore, game.Data.PlayerMoves, game.Data.LevelProgress);
        Tap(game, Booster.Hammer);
        TapHolder(game, 1);
        Assert.Equal("*... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(new[] { -1, -1, -1, -1 }, game.Data.GameBoardData.boardHoldersData[1].rings);
        Assert.Equal((0, 1), (Stored(game, Booster.Hammer), Stored(game, Booster.Hammer, PreferenceKeys.PLAYER_BOOSTER_USE_COUNT)));
        Assert.Equal((score, moves, progress), (game.Data.PlayerScore, game.Data.PlayerMoves, game.Data.LevelProgress));
        Assert.Contains(Sounds.Combo, Playing());
        var burst = Assert.Single(Effects.SpecialRingPool!.active);
        Assert.Equal(game.HolderPoint(1), burst.Position);
        Assert.Equal((0, 0), (Busy(Effects.RingPool), Busy(Effects.FlowPool)));
        AssertIdle(game);
        Assert.Equal(new[] { "booster_delete_rings use play_screen" }, Used(game));

        using var again = game.Restart();
        Assert.Equal((0, "*... .... .... | .... .... .... | .... .... ...."), (again.Data.BoosterCount(Booster.Hammer), again.Notation()));
    }

    [Fact]
    public void A_used_booster_is_reported_with_the_next_send_of_the_buffer_not_at_once()
    {
        using var game = WithBoosters("*... .1.2 .... | .... .... .... | .... .... .... ..1.");
        int Written() => game.WrittenLines().Count(line => line.Contains("\"booster_delete_rings\"", StringComparison.Ordinal));
        Tap(game, Booster.Hammer);
        TapHolder(game, 1);
        game.Step(frames: 3);
        Assert.Equal(0, Written());
        Assert.Equal(new[] { "booster_delete_rings use play_screen" }, Used(game));
        Assert.Equal(1, Written());
    }

    [Fact]
    public void A_second_tap_on_the_hammer_cancels_it_and_the_chip_stays_out_of_reach_while_it_waits()
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.");
        Tap(game, Booster.Hammer);
        // The chip is under the dimming layer: a drag from it does not take it.
        game.Host.Drag(game.SpawnPoint, game.HolderPoint(4), steps: 6);
        game.Step(frames: 10);
        Assert.Equal((".1.. .... .... | .... .... .... | .... .... ....", "..1."), (game.Notation(), game.ChipNotation()));
        Tap(game, Booster.Hammer);
        AssertIdle(game);
        TapHolder(game, 1);
        Assert.Equal(".1.. .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(1, Stored(game, Booster.Hammer));
    }

    [Theory]
    [InlineData(KeyCode.Alpha2, 1)]
    [InlineData(KeyCode.Alpha9, 8)]
    [InlineData(KeyCode.Keypad7, 0)]
    public void While_the_hammer_waits_a_digit_key_chooses_the_holder_as_a_tap_would(KeyCode key, int holder)
    {
        using var game = WithBoosters(".1.. .1.. .... | .... .... .... | .... .... .1.. ..1.");
        game.Host.PressKey(KeyCode.R);
        game.Step();
        Assert.True(game.Board.IsBoosterSelected);
        Assert.Equal((false, false), (game.Keys.ChooseForHammer(-1), game.Keys.ChooseForHammer(9)));
        game.Host.PressKey(key);
        game.Step();
        Assert.Equal(new[] { -1, -1, -1, -1 }, game.Data.GameBoardData.boardHoldersData[holder].rings);
        Assert.Equal(2, Enumerable.Range(0, 9).Count(id => game.Board.boardHolders[id].RingsCount() > 0));
        Assert.Equal("..1.", game.ChipNotation());
        Assert.Equal(0, Stored(game, Booster.Hammer));
        AssertIdle(game);
    }

    [Fact]
    public void While_the_universal_ring_waits_a_digit_key_drops_it_and_does_not_tap_the_holder()
    {
        using var game = WithBoosters(".... .3.. .3.. | .... .... .... | .... .... .... ..1.");
        game.Host.PressKey(KeyCode.E);
        game.Step();
        game.WaitForChip();
        game.Host.PressKey(KeyCode.Alpha1);
        game.Step();
        Assert.Equal(EMPTY, game.Notation());
        Assert.Equal(0, Stored(game, Booster.UniversalColor));
        AssertIdle(game);
    }

    [Theory]
    [InlineData(KeyCode.R, "..1.")]
    [InlineData(KeyCode.E, "..1.")]
    public void Esc_takes_back_a_waiting_booster_for_nothing_instead_of_asking_for_the_settings(KeyCode booster, string chip)
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.");
        var settings = game.Record(NotificationType.SettingsDialog);
        game.Host.PressKey(booster);
        game.Step();
        Assert.True(game.Board.IsBoosterSelected);
        game.Host.PressKey(KeyCode.Escape);
        game.Step(frames: 3);
        AssertIdle(game);
        Assert.Equal(chip, game.ChipNotation());
        Assert.Empty(settings);
        Assert.Equal(1, Stored(game, booster == KeyCode.R ? Booster.Hammer : Booster.UniversalColor));

        game.Host.PressKey(KeyCode.Escape);
        game.Step(frames: 3);
        Assert.Single(settings);
    }

    [Fact]
    public void A_booster_received_for_the_first_time_unlocks_its_button_at_once_and_a_tap_then_uses_it()
    {
        using var game = WithBoosters(".2.. .21. ..1. | .... ..2. .... | .... .... .... ..1.", count: 0, unlocked: false);
        var clicks = game.Record(NotificationType.BoosterClick);
        Tap(game, Booster.RemoveColor);
        Assert.Empty(clicks);
        Assert.True(Button(Booster.RemoveColor)._lockIcon!.ActiveSelf);

        App.Instance.Dispatch(NotificationType.BoosterReceived, NotificationParams.Get(Booster.RemoveColor));
        Assert.Equal((1, 1), (Stored(game, Booster.RemoveColor), Stored(game, Booster.RemoveColor, PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY)));
        Assert.False(Button(Booster.RemoveColor)._lockIcon!.ActiveSelf);
        Assert.True(Button(Booster.RemoveColor).IsInteractable);
        Assert.False(Button(Booster.Hammer).IsInteractable);

        Tap(game, Booster.RemoveColor);
        Assert.Equal(".... ..1. ..1. | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal((0, 1), (Stored(game, Booster.RemoveColor), Stored(game, Booster.RemoveColor, PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY)));
    }

    [Fact]
    public void While_the_hammer_waits_the_rings_jump_every_vibrato_within_the_strength_and_come_back_still()
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.");
        var shake = game.Board._shakeTransform!;
        var settings = game.Board._shakeSettings;
        var ring = game.Board.boardHolders[0].rings[1]!.SceneObject;
        var rest = ring.Position;
        Tap(game, Booster.Hammer);
        var offsets = new List<Vector2>();
        var seconds = 0f;
        while (seconds < 1f)
        {
            game.Step();
            seconds += (float)game.Host.Options.FrameSeconds;
            offsets.Add(ring.Position - rest);
        }

        Assert.All(offsets, offset => Assert.True(offset.Length() <= settings.Strength + 0.01f, $"{offset} is beyond the shake's strength"));
        // About twenty jumps over the whole disc: some reach past half the strength, to the left and to the right.
        Assert.True(offsets.Max(offset => offset.Length()) > settings.Strength / 2f, "the shake hardly moves");
        Assert.True(offsets.Any(offset => offset.X < -0.5f) && offsets.Any(offset => offset.X > 0.5f), "the shake leans to one side");
        var changes = offsets.Zip(offsets.Skip(1)).Count(pair => pair.First != pair.Second);
        // One jump per vibrato, on the first frame after it has passed.
        var jumps = (int)(offsets.Count / Math.Ceiling(settings.Vibrato / game.Host.Options.FrameSeconds - 1e-6));
        Assert.InRange(changes, jumps - 2, jumps + 1);
        Assert.True(Vector2.Distance(shake.AnchoredPosition, ring.Position - rest) < 0.01f, "the rings move with the shake parent");

        Tap(game, Booster.Hammer);
        game.Step(frames: 3);
        AssertIdle(game);
        Assert.Equal(rest, ring.Position);
    }

    [Fact]
    public void With_reduced_motion_the_waiting_hammer_fades_the_rings_down_and_back_instead_of_shaking_them()
    {
        using var game = WithBoosters(".1.. .... .... | .... .... .... | .... .... .... ..1.",
            also: store => store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { ReducedMotion = true }.ToJson()));
        var ring = game.Board.boardHolders[0].rings[1]!.SceneObject;
        var rest = ring.Position;
        var fader = game.Board._shakeTransform!.GetComponent<GroupFader>()!;
        Tap(game, Booster.Hammer);
        var alphas = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            game.Step();
            Assert.Equal(rest, ring.Position);
            alphas.Add(fader.Alpha);
        }

        Assert.InRange(alphas.Min(), Board.PULSE_ALPHA - 0.05f, Board.PULSE_ALPHA + 0.1f);
        Assert.True(alphas.Max() > 0.9f);
        Assert.All(alphas, alpha => Assert.InRange(alpha, 0f, 1f));
        // The deepest point is half a pulse in, and the next pulse's deepest one pulse later.
        var frame = (float)game.Host.Options.FrameSeconds;
        float Around(float seconds) => alphas.Skip((int)MathF.Round(seconds / frame) - 3).Take(5).Min();
        Assert.InRange(Around(Board.PULSE_SECONDS / 2f), Board.PULSE_ALPHA - 0.05f, Board.PULSE_ALPHA + 0.05f);
        Assert.InRange(Around(Board.PULSE_SECONDS), 0.85f, 1f);
        Assert.InRange(Around(Board.PULSE_SECONDS * 1.5f), Board.PULSE_ALPHA - 0.05f, Board.PULSE_ALPHA + 0.05f);
        Tap(game, Booster.Hammer);
        Assert.Equal(1f, fader.Alpha);
        AssertIdle(game);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_locked_booster_still_stands_out_from_the_background_and_its_lock_from_its_badge(bool dark)
    {
        using var game = new HudFixture(store =>
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, Booster.UniversalColor), 0);
            store.SetString(PreferenceKeys.GAME_OPTIONS, new GameOptions { DarkMode = dark }.ToJson());
        });
        var node = game.Booster(Booster.UniversalColor).SceneObject;
        Color Of(string path) => node.FindChild(path)!.GetComponent<Image>()!.Color;
        var theme = Theme.For(dark);
        Assert.True(node.FindChild("Lock")!.ActiveInHierarchy);
        Assert.InRange(Support.ColorMath.Contrast(Of("Lock/Rim"), theme.Background), 3.0, double.MaxValue);
        Assert.InRange(Support.ColorMath.Contrast(Of("Lock/LockBadge"), theme.Background), 3.0, double.MaxValue);
        Assert.InRange(Support.ColorMath.Contrast(Of("Lock/LockBadge/LockIcon"), Of("Lock/LockBadge")), 4.5, double.MaxValue);
    }
}
