using Concentric.Core;
using Concentric.Data;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.UI;
using Booster = Concentric.Game.GameController.Booster;

namespace Concentric.Tests.Game;

/// <summary>The booster clicks the game flow answers: what each does to the board and the chip, and what it costs.</summary>
public class BoosterTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    private static GameFixture WithBoosters(string board, int count = 1) => GameFixture.Start(board, level: 4, seed: store =>
    {
        foreach (var booster in Enum.GetValues<Booster>())
        {
            store.SetInt(PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_COUNT, booster), count);
        }
    });

    private static void Click(Booster booster) => App.Instance.Dispatch(NotificationType.BoosterClick, NotificationParams.Get(booster));

    private static List<string> Used(GameFixture game) =>
        game.Events().Where(e => e.Name == "booster").Select(e => e.Params["booster_name"] + " " + e.Params[AnalyticsEvents.ACTION]).ToList();

    [Theory]
    [InlineData(Booster.Reroll)]
    [InlineData(Booster.Hammer)]
    public void A_booster_the_player_has_none_of_offers_the_get_booster_dialog_instead(Booster booster)
    {
        using var game = WithBoosters(EMPTY + " ..1.", count: 0);
        var views = game.Record(NotificationType.ShowView);
        Click(booster);
        var shown = (ShowViewNotificationParams)Assert.Single(views).Payload!;
        Assert.Equal((ViewName.GetBoosterDialog, (object?)booster), (shown.ViewName, shown.Data));
        Assert.Equal("..1.", game.ChipNotation());
        Assert.False(game.Board.IsBoosterSelected);
    }

    [Fact]
    public void A_reroll_finishes_the_stage_as_hinted_and_starts_the_next_one_with_a_new_chip()
    {
        using var game = WithBoosters(EMPTY + " ..1.");
        var stage = game.Data.ChipsCreated;
        Click(Booster.Reroll);
        var last = game.Events().Where(e => e.Name is AnalyticsEvents.STAGE_START or AnalyticsEvents.STAGE_FINISH).TakeLast(2)
            .Select(e => e.Name + " " + (e.Params.GetValueOrDefault("start_type") ?? e.Params[AnalyticsEvents.RESULT]) + " " + e.Params["stage_number"]);
        Assert.Equal(new[] { $"stage_finish hint_used {stage}", $"stage_start hint_used {stage + 1}" }, last);
        Assert.Equal(0, game.Data.BoosterCount(Booster.Reroll));
        Assert.Equal(new[] { "booster_change_color use" }, Used(game));
    }

    [Fact]
    public void Remove_color_takes_the_most_frequent_colour_and_scores_it_but_costs_nothing_on_an_empty_board()
    {
        using var empty = WithBoosters(EMPTY + " ..1.");
        Click(Booster.RemoveColor);
        Assert.Equal((1, 0), (empty.Data.BoosterCount(Booster.RemoveColor), empty.Data.PlayerMoves));
        empty.Dispose();

        using var game = WithBoosters(".2.. .21. ..1. | .... ..2. .... | .... .... .... ..1.");
        Click(Booster.RemoveColor);
        Assert.Equal(".... ..1. ..1. | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal((0, 3, 1, 1), (game.Data.BoosterCount(Booster.RemoveColor), game.Data.PlayerScore, game.Data.PlayerMoves, game.Data.LevelProgress));
    }

    [Fact]
    public void Two_clicks_on_the_universal_ring_bring_the_chip_back_for_nothing_and_dropping_it_costs_one_and_matches_every_colour()
    {
        using var game = WithBoosters(".3.. .... .... | .... .... .... | .... .... .... ..1.");
        Click(Booster.UniversalColor);
        Assert.Equal("*...", game.ChipNotation());
        Assert.True(game.Board.IsBoosterSelected);
        Assert.All(game.Board.boardHolders, holder => Assert.True(holder.boosterVFX.ActiveSelf));
        Click(Booster.UniversalColor);
        Assert.Equal(("..1.", false, 1), (game.ChipNotation(), game.Board.IsBoosterSelected, game.Data.BoosterCount(Booster.UniversalColor)));
        Assert.All(game.Board.boardHolders, holder => Assert.False(holder.boosterVFX.ActiveSelf));

        // Holders 1 and 2 get a small ring of colour 3: row 0 then matches it through the booster ring.
        game.Board.boardHolders[1].CreateRing(1, 3);
        game.Board.boardHolders[2].CreateRing(1, 3);
        Click(Booster.UniversalColor);
        game.WaitForChip();
        game.Keys.DropOn(0);
        Assert.Equal(EMPTY, game.Notation());
        Assert.Equal((0, false), (game.Data.BoosterCount(Booster.UniversalColor), game.Board.IsBoosterSelected));
        Assert.Equal(new[] { "booster_multicolor use" }, Used(game));
    }

    [Fact]
    public void The_hammer_empties_the_tapped_holder_for_one_hammer_and_a_holder_without_rings_costs_nothing()
    {
        using var game = WithBoosters("*... .1.2 .... | .... .... .... | .... .... .... ..1.");
        var panel = game.Record(NotificationType.BlockBoosterPanel, NotificationType.UnblockBoosterPanel);
        Click(Booster.Hammer);
        game.Board.boardHolders[0].holderButton!.OnClick.Invoke();
        Assert.Equal((1, false), (game.Data.BoosterCount(Booster.Hammer), game.Board.IsBoosterSelected));
        Assert.Equal("*... .1.2 .... | .... .... .... | .... .... ....", game.Notation());

        Click(Booster.Hammer);
        game.Host.Click(game.HolderPoint(1) + new System.Numerics.Vector2(120f, 120f));
        Assert.Equal("*... .... .... | .... .... .... | .... .... ....", game.Notation());
        Assert.Equal(new[] { -1, -1, -1, -1 }, game.Data.GameBoardData.boardHoldersData[1].rings);
        Assert.Equal((0, 0), (game.Data.BoosterCount(Booster.Hammer), game.Data.PlayerScore));
        Assert.Equal(new[] { NotificationType.BlockBoosterPanel, NotificationType.UnblockBoosterPanel, NotificationType.BlockBoosterPanel, NotificationType.UnblockBoosterPanel },
            panel.Select(p => p.Type));
        Assert.Equal(new[] { "booster_delete_rings use" }, Used(game));
    }
}
