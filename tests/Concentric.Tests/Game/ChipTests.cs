using Concentric.Core;
using Concentric.Game;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Tests.Game;

public class ChipTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    /// <summary>Nineteen rings of the colours 0, 1 and 2.</summary>
    private const string CROWDED = ".012 .012 .012 | .012 .012 .012 | .0.. .... ....";

    private const int DRAWS = 4000;

    [Fact]
    public void On_a_crowded_board_nine_colours_in_ten_come_from_the_board_the_rest_from_the_missing_ones()
    {
        using var game = GameFixture.Start(CROWDED + " ..1.", level: 3);
        var counts = new int[5];
        for (var i = 0; i < DRAWS; i++)
        {
            counts[game.Controller.GetRandomRingColorIndex()]++;
        }

        // Within four standard deviations of 0.9, 0.3 and 0.05.
        Assert.InRange((counts[0] + counts[1] + counts[2]) / (double)DRAWS, 0.881, 0.919);
        Assert.All(counts[..3], count => Assert.InRange(count / (double)DRAWS, 0.27, 0.33));
        Assert.All(counts[3..], count => Assert.InRange(count / (double)DRAWS, 0.035, 0.065));
    }

    [Fact]
    public void The_newest_colour_waits_until_the_board_has_thinned_out_to_ten_rings_then_comes_next()
    {
        // Twelve rings on level 2; completing it brings the fifth colour.
        using var game = GameFixture.Start(".012 .3.0 .12. | .3.. .01. ..1. | .... .2.. .... ..0.", level: 2);
        game.Data.LevelProgress = game.Data.LevelProgressNext;
        Assert.Equal((3, 5), (game.Data.LevelNumber, game.Data.LevelConfig!.NumberOfColors));

        var early = Enumerable.Range(0, DRAWS / 4).Select(_ => game.Controller.GetRandomRingColorIndex()).ToList();
        Assert.DoesNotContain(4, early);
        Assert.Equal(new[] { 0, 1, 2, 3 }, early.Distinct().Order());

        game.Board.RemoveRing(game.Board.boardHolders[0].rings[1]!);
        Assert.NotEqual(4, game.Controller.GetRandomRingColorIndex());
        game.Board.RemoveRing(game.Board.boardHolders[0].rings[2]!);
        Assert.Equal(4, game.Controller.GetRandomRingColorIndex());

        // Handed out once by this rule; after it, the five colours come evenly.
        var later = Enumerable.Range(0, DRAWS).Select(_ => game.Controller.GetRandomRingColorIndex()).ToList();
        Assert.InRange(later.Count(color => color == 4) / (double)DRAWS, 0.17, 0.23);
    }

    [Theory]
    [InlineData(EMPTY, 0.6)]
    [InlineData(".1.. .1.. .1.. | .1.. .1.. .1.. | .1.. .1.. .1..", 0.0)]
    [InlineData(".1.. .... .1.. | .1.. .1.. .1.. | .1.. .1.. .1..", 0.6)]
    public void A_random_chip_has_a_second_ring_of_another_size_six_times_in_ten_only_while_a_holder_is_empty(string board, double twoRings)
    {
        using var game = GameFixture.Start(board + " ..0.");
        var pairs = 0;
        const int chips = 1000;
        for (var i = 0; i < chips; i++)
        {
            game.Chip!.Discard();
            game.Controller.CreateChip(false, false);
            var sizes = Enumerable.Range(1, 3).Where(slot => game.Chip!.rings[slot] != null).ToList();
            Assert.InRange(sizes.Count, 1, 2);
            Assert.Null(game.Chip!.rings[0]);
            pairs += sizes.Count == 2 ? 1 : 0;
        }

        Assert.InRange(pairs / (double)chips, twoRings - 0.06, twoRings + 0.06);
    }

    [Theory]
    [InlineData("the saved chip fits nowhere", ".000 .000 .000 | .000 .000 .000 | .000 .000 ..00 ..1.", true)]
    [InlineData("the board is already full", ".000 .000 .000 | .000 .000 .000 | .000 .000 .000", false)]
    public void A_saved_board_that_cannot_go_on_is_lost_instead_of_stuck(string why, string board, bool stageOpen)
    {
        using var game = GameFixture.StartUnsettled(board);
        game.Host.RunUntil(() => game.Controller.CurrentGameState == GameController.GameState.Lose, 30, why);

        var finishes = game.Events().Where(e => e.Name is AnalyticsEvents.STAGE_FINISH or AnalyticsEvents.LEVEL_FINISH)
            .Select(e => e.Name + " " + e.Params[AnalyticsEvents.RESULT]);
        Assert.Equal(stageOpen ? new[] { "stage_finish lose", "level_finish lose" } : new[] { "level_finish lose" }, finishes);
        Assert.Equal(GameFixture.SavedBoard(EMPTY).boardHoldersData.Select(h => h.rings), game.Data.GameBoardData.boardHoldersData.Select(h => h.rings));
        Assert.Contains(game.Host.LogCapture.Messages(), message => message.Contains("the game is lost", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every slot of the level's sizes is full but holder 1's medium. A medium of colour 1 fills it and completes row 0
    /// in colour 1 (its rings go); one of colour 4 completes no line, and the board is full.
    /// </summary>
    [Theory]
    [InlineData("..1.", false, ".0.0 .0.2 .2.2 | .023 .345 .230 | .320 .013 .032")]
    [InlineData("..4.", true, ".010 .042 .212 | .023 .345 .230 | .320 .013 .032")]
    public void A_drop_into_the_last_free_slot_loses_only_when_it_clears_nothing(string chip, bool lost, string after)
    {
        using var game = GameFixture.Start(".010 .0.2 .212 | .023 .345 .230 | .320 .013 .032 " + chip, level: 4);
        var views = game.Record(NotificationType.ShowView);
        game.Keys.DropOn(1);
        game.Step(frames: 30);
        Assert.Equal(after, game.Notation());
        Assert.Equal(lost, game.Controller.CurrentGameState == GameController.GameState.Lose);
        Assert.Equal(lost, views.Any(v => ((ShowViewNotificationParams)v.Payload!).ViewName == ViewName.LoseDialog));
        Assert.Equal(lost, game.Chip == null);
    }

    [Fact]
    public void A_restored_chip_is_the_one_last_seen_and_is_not_counted_again_and_a_universal_chip_is_not_restored()
    {
        using var game = GameFixture.Start(EMPTY);
        var chip = game.ChipNotation();
        var starts = game.Events().Count(e => e.Name == AnalyticsEvents.STAGE_START);
        game.Controller.UseUniversalColorBooster();
        Assert.Equal("*...", game.ChipNotation());

        using var again = game.Restart();
        Assert.Equal((chip, 0), (again.ChipNotation(), again.Data.ChipsCreated));
        Assert.Equal(starts, again.Events().Count(e => e.Name == AnalyticsEvents.STAGE_START));
    }

    [Theory]
    [InlineData(TutorialStage.Done, ".1.. .... ..2. | .12. ...0 .... | .... .... .... ..1.", "0 1 4 5 6 7 8")]
    [InlineData(TutorialStage.Done, ".1.. .... ..2. | .12. ...0 .... | .... .... .... .1.2", "1 2 5 6 7 8")]
    [InlineData(TutorialStage.FullRing, ".... .... .... | .... ...2 .... | .... .... .... .22.", "4")]
    public void A_second_of_holding_lights_exactly_the_holders_where_the_chip_fits_and_letting_go_puts_them_out(
        TutorialStage stage, string board, string lit)
    {
        using var game = GameFixture.Start(board, stage: stage);
        string Lit() => string.Join(' ', Enumerable.Range(0, 9).Where(id => game.Board.boardHolders[id].IsHighlighted));
        var chip = game.Chip!.SceneObject;

        // The chip lifts as it is pressed; the lights wait for a whole second.
        game.Host.Input.PointerDown(0, chip.Position);
        game.Step();
        Assert.Equal(Chip.LIFT_SCALE, chip.LocalScale.X);
        Assert.Equal(Enumerable.Range(0, 4).Select(slot => game.Chip!.rings[slot] != null),
            game.Chip!.shadows.Select(shadow => shadow.SceneObject.ActiveInHierarchy));
        // Held, it draws over the board and the HUD it passes.
        Assert.Equal(Chip.HELD_SORTING_ORDER, game.Chip!.canvas!.SortingOrder);
        game.Host.AdvanceTime(0.9);
        Assert.Equal("", Lit());
        game.Host.AdvanceTime(0.15);
        Assert.Equal(lit, Lit());

        game.Host.Input.PointerUp(0, chip.Position);
        game.Step();
        Assert.Equal("", Lit());
        Assert.All(game.Chip!.shadows, shadow => Assert.False(shadow.SceneObject.ActiveInHierarchy));
        Assert.Equal(0, game.Chip!.canvas!.SortingOrder);
        game.Host.AdvanceTime(Chip.MOVE_SECONDS);
        Assert.Equal(1f, chip.LocalScale.X);

        // A press let go early leaves nothing pending: a second press waits its own whole second.
        game.Host.Input.PointerDown(0, chip.Position);
        game.Host.AdvanceTime(0.5);
        game.Host.Input.PointerUp(0, chip.Position);
        game.Host.AdvanceTime(0.7);
        Assert.Equal("", Lit());
        game.Host.Input.PointerDown(0, chip.Position);
        game.Host.AdvanceTime(0.6);
        Assert.Equal("", Lit());
        game.Host.AdvanceTime(0.5);
        Assert.Equal(lit, Lit());
        game.Host.Input.PointerUp(0, chip.Position);
    }

    [Fact]
    public void A_refused_or_missed_drop_slides_the_chip_back_to_its_place_and_a_short_press_lights_nothing()
    {
        using var game = GameFixture.Start(".... ..1. .... | .... .... .... | .... .... .... ..2.");
        var lights = game.Record(NotificationType.ChipHoldSelectedStateChanged);
        // A holder that has a medium ring already, then the margin beside the board.
        foreach (var target in new[] { game.HolderPoint(1), new System.Numerics.Vector2(40f, 1000f) })
        {
            game.Drag(target);
            var distances = new List<float>();
            for (var frame = 0; frame < 12; frame++)
            {
                distances.Add(System.Numerics.Vector2.Distance(game.Chip!.SceneObject.Position, game.SpawnPoint));
                game.Step();
            }

            Assert.True(distances[0] > 400f, $"the chip was let go {distances[0]} away");
            Assert.Equal(distances.OrderDescending(), distances);
            Assert.InRange(distances[^1], 0f, 0.5f);
            Assert.Equal(".... ..1. .... | .... .... .... | .... .... ....", game.Notation());
        }

        Assert.All(lights, light => Assert.Equal(false, light.Payload!.Data));
    }
}
