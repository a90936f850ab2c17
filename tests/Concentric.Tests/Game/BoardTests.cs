using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Tests.Game;

public class BoardTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    [Fact]
    public void A_chip_that_does_not_fit_whole_places_nothing_and_takes_the_cancel_path()
    {
        using var board = BoardFixture.Start(".... ..0. .... | .... .... .... | .... .... ....");
        var chip = board.MakeChip(".12.");
        var cancelled = 0;
        var dropped = 0;
        chip.OnCancelDrop = () => cancelled++;
        chip.OnDrop = () => dropped++;

        board.Holder(1).HandleDrop(chip.SceneObject);
        board.Holder(2).HandleDrop(new SceneObject("not a chip"));

        Assert.Equal((1, 0), (cancelled, dropped));
        Assert.Empty(board.Reports);
        Assert.Equal(".... ..0. .... | .... .... .... | .... .... ....", board.Notation());
        board.Host.Step();
        Assert.False(chip.IsDestroyed);
        board.AssertSavedBoardIsTheState();
    }

    [Fact]
    public void A_placed_chip_is_evaluated_then_reported_dropped_then_destroyed()
    {
        using var board = BoardFixture.Start(EMPTY);
        var chip = board.MakeChip(".1..");
        var order = new List<string>();
        board.Board.OnRingsAmountRemoved = _ => order.Add("evaluated");
        chip.OnDrop = () => order.Add("dropped");
        board.Holder(3).HandleDrop(chip.SceneObject);
        Assert.Equal(new[] { "evaluated", "dropped" }, order);
        board.Host.Step();
        Assert.True(chip.IsDiscarded);
        Assert.True(chip.IsDestroyed || !chip.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_slot_still_fading_refuses_a_chip_until_the_ring_is_gone()
    {
        using var board = BoardFixture.Start(".0.. .0.. .... | .... .... .... | .... .... ....");
        Assert.True(board.Drop(".0..", 2));
        Assert.Equal(EMPTY, board.Notation());

        board.Host.AdvanceTime(0.2);
        Assert.True(board.Holder(2).IsOccupied(1));
        Assert.False(board.Holder(2).HasRingWithSize(1));
        Assert.False(board.Drop(".1..", 2));
        Assert.True(board.Holder(2).Placeable(board.MakeChip(".1..")));

        board.FinishFades();
        Assert.Null(board.Holder(2).SceneObject.FindChild("Container")!.Children.FirstOrDefault());
        Assert.True(board.Drop(".1..", 2));
        Assert.Equal(".... .... .1.. | .... .... .... | .... .... ....", board.Notation());
        board.AssertSavedBoardIsTheState();
    }

    [Fact]
    public void A_holder_with_only_a_booster_ring_is_empty_of_rings_but_not_an_empty_holder()
    {
        using var board = BoardFixture.Start("*... *... *... | *... *... *... | *... *... *...");
        Assert.True(board.Holder(0).IsEmpty());
        Assert.True(board.Holder(0).IsUniversal());
        Assert.False(board.Board.HasEmptyBoardHolder());
        Assert.Equal(0, board.Board.GetRingsCount());
        Assert.True(board.Board.HasEmptyRingsForSize(2));
        Assert.False(board.Board.HasEmptyRingsForSize(0));
    }

    [Fact]
    public void Colours_on_the_board_are_listed_in_holder_order_and_counts_see_only_alive_rings()
    {
        using (var empty = BoardFixture.Start(EMPTY))
        {
            Assert.Empty(empty.Board.GetColorsOnBoard());
            Assert.True(empty.Board.HasEmptyBoardHolder());
            Assert.Null(empty.Holder(4).GetFirstRing());
        }

        using var board = BoardFixture.Start(".... .... ..1. | .... .... .0.. | .... .... ....");
        Assert.Equal(new[] { 1, 0 }, board.Board.GetColorsOnBoard());
        Assert.Equal(2, board.Board.GetRingsCount());
        Assert.Equal(2, board.Holder(2).GetFirstRing()!.size);
        Assert.False(board.Holder(2).IsEmpty());
        board.Board.RemoveRing(board.Holder(2).rings[2]!);
        Assert.Equal(new[] { 0 }, board.Board.GetColorsOnBoard());
        Assert.Equal(1, board.Board.GetRingsCount());
    }

    [Fact]
    public void Rings_are_drawn_by_ring_images_under_their_holders_and_booster_rings_stay_white()
    {
        using var board = BoardFixture.Start(".... .... .... | .... *12. .... | .... .... ....");
        var holder = board.Holder(4);
        var booster = holder.rings[0]!;
        var small = holder.rings[1]!;
        Assert.Same(holder.container, small.SceneObject.Parent);
        Assert.Equal(ImageShape.Ring, small.image.Shape);
        Assert.Equal(board.Settings.GetRingColor(1, false), small.image.Color);
        Assert.Equal(Color.White, booster.image.Color);
        Assert.Equal("booster", booster.SizeName);
        Assert.Equal("medium", holder.rings[2]!.SizeName);
        Assert.True(small.SceneObject.Size.X < holder.rings[2]!.SceneObject.Size.X);
        Assert.Equal(board.Settings.holderColor, holder.background.Color);

        var options = (GameOptionsService)App.Get(typeof(GameOptionsService))!;
        options.DarkMode = true;
        foreach (var ring in new[] { booster, small })
        {
            ring.SetColor(board.Settings.GetRingColor(ring.colorIndex, true));
        }

        Assert.Equal(Color.White, booster.color);
        Assert.Equal(board.Settings.darkThemeColors[1], small.image.Color);
        Assert.Equal(board.Settings.darkThemeHolderColor, holder.background.Color);

        // A board made while the dark theme is on starts dark.
        var dark = board.Host.Runtime.Templates.Instantiate(Concentric.Content.BoardTemplates.BOARD).GetComponent<Board>()!;
        Assert.All(dark.boardHolders, h => Assert.Equal(board.Settings.darkThemeHolderColor, h.background.Color));
        Assert.Equal("small", small.SizeName);
    }

    [Fact]
    public void A_removed_ring_fades_out_then_its_visual_is_destroyed_and_a_chip_ring_fades_in()
    {
        using var board = BoardFixture.Start(".... .... .... | .... *1.. .... | .... .... ....");
        var ring = board.Holder(4).rings[1]!;
        var booster = board.Holder(4).rings[0]!;
        board.Board.RemoveRing(ring);
        board.Board.RemoveRing(booster);
        Assert.False(ring.alive);
        Assert.Equal(-1, board.PlayerData.GameBoardData.boardHoldersData[4].rings[1]);
        board.Host.AdvanceTime(0.15);
        Assert.InRange(ring.image.Color.A, 0.2f, 0.8f);
        // The booster ring's dark outline fades with it rather than staying behind as a black circle.
        Assert.InRange(booster.image.Color.A, 0.2f, 0.8f);
        Assert.InRange(booster.outline!.Color.A, 0.2f, 0.8f);
        board.FinishFades();
        Assert.False(ring.SceneObject.ActiveInHierarchy);
        Assert.Null(board.Holder(4).rings[1]);
        Assert.False(board.Holder(4).IsOccupied(1));

        var chip = board.MakeChip("..2.");
        var chipRing = chip.rings[2]!;
        Assert.Equal(-1, chipRing.holderId);
        Assert.Equal(0f, chipRing.image.Color.A);
        board.FinishFades();
        Assert.Equal(1f, chipRing.image.Color.A);
    }

    [Fact]
    public void Init_rebuilds_the_saved_board_and_clear_keeps_the_saved_board()
    {
        using var board = BoardFixture.Start(".0.. .... ...2 | .... .... .... | .... .... *1..");
        var stored = board.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);
        board.Board.Clear();
        Assert.Equal(EMPTY, board.Notation());
        Assert.Equal(stored, board.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
        board.FinishFades();

        board.Board.Init();
        Assert.Equal(".0.. .... ...2 | .... .... .... | .... .... *1..", board.Notation());
        Assert.Equal((2, 2), (board.Holder(8).x, board.Holder(8).y));
        Assert.Equal((1, 0), (board.Holder(1).x, board.Holder(1).y));
        board.AssertSavedBoardIsTheState();

        board.Board.ClearHolder(board.Holder(8));
        board.PlayerData.SaveGameBoardData();
        Assert.Equal(".0.. .... ...2 | .... .... .... | .... .... ....", board.Notation());
        board.AssertSavedBoardIsTheState();
    }

    [Fact]
    public void A_ring_put_where_another_still_shows_replaces_its_object_and_one_still_fading_finishes_its_fade()
    {
        using var board = BoardFixture.Start(".0.1 .... .... | .... .... .... | .... .... ....");
        var fading = board.Holder(0).rings[3]!;
        board.Board.RemoveRing(fading);
        board.Host.AdvanceTime(0.1);

        board.Holder(0).CreateRing(1, 2);
        board.Holder(0).CreateRing(3, 4);

        // The replaced alive ring's object is gone (or taken again for its successor); the fading one stays to its end.
        int Shown() => board.Holder(0).container.Children.Count(child => child.ActiveSelf);
        Assert.Equal(3, Shown());
        Assert.True(fading.SceneObject.ActiveInHierarchy);
        board.FinishFades();
        Assert.False(fading.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, Shown());
        Assert.Equal(".2.4 .... .... | .... .... .... | .... .... ....", board.Notation());

        // Built again over rings still on screen: their objects go, and only the saved board shows.
        board.Board.Init();
        Assert.Equal(2, Shown());
        board.AssertSavedBoardIsTheState();
    }

    [Fact]
    public void Each_test_of_the_evaluation_extends_the_removal_list_and_the_report_it_is_given()
    {
        using var board = BoardFixture.Start(".0.. .0.. .0.. | .... .0.. .... | *000 .... .0..");
        var cases = new (Action<BoardHolder, List<Ring>, RemovedRingsInfo> Test, int Holder, int Rings, string Effects)[]
        {
            (board.Board.CheckRow, 1, 3, "H@1:0"),
            (board.Board.CheckCol, 1, 0, ""),
            (board.Board.CheckRightDiag, 4, 3, "S@0:0"),
            (board.Board.CheckLeftDiag, 4, 6, "B@2:w"),
            (board.Board.CheckChipFill, 6, 4, "R@6:w"),
            (board.Board.CheckChipFill, 4, 0, ""),
        };

        foreach (var (test, holder, rings, effects) in cases)
        {
            var list = new List<Ring> { board.Holder(8).rings[1]! };
            var info = new RemovedRingsInfo();
            test(board.Holder(holder), list, info);
            Assert.Equal((1 + rings, effects), (list.Count, board.Effects(info)));
            Assert.Same(board.Holder(8).rings[1], list[0]);
        }

        Assert.Equal(".0.. .0.. .0.. | .... .0.. .... | *000 .... .0..", board.Notation());
    }

    [Fact]
    public void A_board_cleared_before_it_was_built_has_nothing_to_clear()
    {
        using var board = BoardFixture.Start(".0.. .... .... | .... .... .... | .... .... ....");
        var unbuilt = board.Host.Runtime.Templates.Instantiate(Concentric.Content.BoardTemplates.BOARD).GetComponent<Board>()!;

        unbuilt.Clear();
        unbuilt.boardHolders[0].Clear();

        Assert.Equal(0, unbuilt.GetRingsCount());
        Assert.Throws<InvalidOperationException>(() => unbuilt.boardHolders[0].IsOccupied(1));
        Assert.Equal(".0.. .... .... | .... .... .... | .... .... ....", board.Notation());
    }

    [Fact]
    public void Highlighting_lights_only_unlit_placeable_holders_and_dims_only_lit_ones()
    {
        using var board = BoardFixture.Start(".0.. .... .... | .... .... .... | .... .... .0..");
        var chip = board.MakeChip(".1..");
        board.Board.HighlightPlaceableHolders(false, chip);
        Assert.DoesNotContain(board.Board.boardHolders, h => h.IsHighlighted);
        board.Board.HighlightPlaceableHolders(true, chip);
        // The glow comes up evenly over its time, frame by frame, from none to its alpha, and goes the same way.
        void AssertGlowFades(float from, float to)
        {
            var frame = (float)board.Host.Options.FrameSeconds;
            var steps = 0;
            for (var elapsed = 0f; elapsed < BoardHolder.GLOW_SECONDS - frame / 2f; elapsed += frame, steps++)
            {
                Assert.Equal(from + (to - from) * elapsed / BoardHolder.GLOW_SECONDS, board.Holder(1).glow.Color.A, 0.0001f);
                board.Host.Step();
            }

            Assert.True(steps >= 10, "the glow changes over several frames");
        }

        AssertGlowFades(0f, BoardHolder.GLOW_ALPHA);
        board.Host.AdvanceTime(0.5);
        var lit = board.Board.boardHolders.Where(h => h.IsHighlighted).Select(h => h.Id).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, lit);
        Assert.Equal(BoardHolder.GLOW_ALPHA, board.Holder(1).glow.Color.A);
        Assert.Equal(0f, board.Holder(0).glow.Color.A);

        board.Board.HighlightPlaceableHolders(true, chip);
        board.Host.AdvanceTime(0.5);
        Assert.Equal(BoardHolder.GLOW_ALPHA, board.Holder(1).glow.Color.A);
        Assert.True(board.Holder(1).IsHighlighted);

        board.Board.HighlightPlaceableHolders(false, chip);
        AssertGlowFades(BoardHolder.GLOW_ALPHA, 0f);
        board.Host.AdvanceTime(0.5);
        Assert.DoesNotContain(board.Board.boardHolders, h => h.IsHighlighted || h.glow.Color.A > 0f);
    }

    [Fact]
    public void During_the_tutorial_only_the_centre_holder_takes_a_chip_and_lights_up()
    {
        using var board = BoardFixture.Start(EMPTY, level: 1, stage: TutorialStage.SingleLine);
        Assert.False(board.Drop("..2.", 0));
        Assert.True(board.Drop("..2.", 4));
        board.Board.HighlightPlaceableHolders(true, board.MakeChip(".1.."));
        Assert.Equal(new[] { 4 }, board.Board.boardHolders.Where(h => h.IsHighlighted).Select(h => h.Id));
    }

    [Fact]
    public void RemoveColor_takes_the_most_frequent_colour_first_met_on_a_tie_and_reports_white_entries()
    {
        using var board = BoardFixture.Start(".... .... .00. | .... .... .11. | .0.. ..1. ....");
        board.Board.RemoveColor();
        var report = Assert.Single(board.Reports);
        Assert.Equal(3, report.RemovedRingsAmount);
        Assert.Empty(report.RemovedFlowsInfo);
        Assert.Equal("R@2:w R@6:w", board.Effects(report));
        Assert.Equal(3, board.AliveWhenReported[0]);
        Assert.Equal(3, board.AliveRings());
        Assert.Equal(".... .... .... | .... .... .11. | .... ..1. ....", board.Notation());
        board.AssertSavedBoardIsTheState();

        using var later = BoardFixture.Start(".0.. .11. .... | .... ..1. .... | .... .... ....");
        later.Board.RemoveColor();
        Assert.Equal(".0.. .... .... | .... .... .... | .... .... ....", later.Notation());

        using var empty = BoardFixture.Start(EMPTY);
        var stored = empty.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);
        // A change only a save would reveal.
        empty.PlayerData.GameBoardData.boardHoldersData[0].rings[1] = 3;
        empty.Board.RemoveColor();
        Assert.Empty(empty.Reports);
        Assert.Equal(stored, empty.Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));
    }

    [Fact]
    public void RemoveColor_counts_booster_rings_as_colour_0()
    {
        using var board = BoardFixture.Start("*... *... .... | .... .... .11. | .... .... ....");
        board.Board.RemoveColor();
        Assert.Equal(2, board.Reports[0].RemovedRingsAmount);
        Assert.Equal(".... .... .... | .... .... .11. | .... .... ....", board.Notation());
    }

    [Theory]
    [InlineData(2, ".01. .01. .01. | .01. .01. .01. | .01. .01. .01.", true)]
    [InlineData(3, ".01. .01. .01. | .01. .01. .01. | .01. .01. .01.", false)]
    [InlineData(3, ".012 .012 .012 | .012 .012 .012 | .012 .012 .012", true)]
    [InlineData(1, "*... .0.. .0.. | .0.. .0.. .0.. | .0.. .0.. .0..", false)]
    public void The_game_is_lost_when_every_holder_is_full_in_the_level_sizes(int sizes, string notation, bool lost)
    {
        using var board = BoardFixture.Start(notation);
        Assert.Equal(lost, board.Board.CheckLoose(sizes));
    }

    [Fact]
    public void An_evaluation_that_removes_nothing_is_reported_with_amount_0_and_still_saves()
    {
        using var board = BoardFixture.Start(EMPTY);
        board.Host.Step();
        Assert.True(board.Drop("..2.", 5));
        Assert.Equal(0, Assert.Single(board.Reports).RemovedRingsAmount);
        board.AssertSavedBoardIsTheState();
        board.Host.Step();
        var onDisk = new FilePreferenceStore(board.Host.DataFolder).GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA);
        Assert.Contains("{\"rings\":[-1,-1,2,-1]}", onDisk);
    }

    [Fact]
    public void The_ring_container_can_be_lifted_out_in_place_and_put_back_and_the_booster_effect_skips_universal_holders()
    {
        using var board = BoardFixture.Start(".... .... .... | .... .1.. *... | .... .... ....");
        var holder = board.Holder(4);
        var place = holder.container.Position;
        var lift = new SceneObject("Lift");
        holder.SetParent(lift);
        Assert.Same(lift, holder.container.Parent);
        Assert.Equal(place, holder.container.Position);
        holder.SetParent(null);
        Assert.Same(holder.SceneObject, holder.container.Parent);
        Assert.Equal(place, holder.container.Position);

        holder.SetHolderVFX(true);
        board.Holder(5).SetHolderVFX(true);
        Assert.True(holder.boosterVFX.ActiveSelf);
        Assert.False(board.Holder(5).boosterVFX.ActiveSelf);
        board.Board.Init();
        Assert.False(holder.boosterVFX.ActiveSelf);
    }

    [Fact]
    public void The_report_of_a_drop_holds_only_what_that_drop_removed()
    {
        // The board reuses one record and its flow entries from drop to drop.
        using var board = BoardFixture.Start(".0.. .... ..1. | .... .00. ..1. | ..1. ..1. .0..");
        Assert.True(board.Drop("...0", 4));
        Assert.Equal((5, "S@0:0 R@4:0"), (board.Reports[0].RemovedRingsAmount, board.Effects(board.Reports[0])));

        Assert.True(board.Drop("..1.", 8));
        Assert.Equal((5, "H@7:1 V@2:1"), (board.Reports[1].RemovedRingsAmount, board.Effects(board.Reports[1])));
        board.FinishFades();
        Assert.Equal(EMPTY, board.Notation());
    }

    [Fact]
    public void A_new_board_creates_no_rings()
    {
        using var board = BoardFixture.Start(EMPTY);
        board.PlayerData.GameBoardData = new GameBoardData();
        board.Board.Init();
        Assert.Equal(0, board.AliveRings());
        Assert.Empty(board.Holder(0).container.Children);
    }
}
