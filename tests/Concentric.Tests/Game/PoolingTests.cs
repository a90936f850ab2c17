using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;

namespace Concentric.Tests.Game;

/// <summary>
/// Rings and chips are parked and handed out again instead of being built anew, and the board reuses one
/// removal record: a reused piece must start its new life with nothing of its old one.
/// </summary>
public class PoolingTests
{
    public enum Ending
    {
        FadedOutOnHolder,
        WhitenedByRemoveColor,
        DiscardedWhileFadingIn,
        FadedOutThenDarkTheme,
    }

    public enum Rebirth
    {
        OnChip,
        OnHolder,
    }

    public static TheoryData<Ending, Rebirth> Lives()
    {
        var data = new TheoryData<Ending, Rebirth>();
        foreach (var ending in Enum.GetValues<Ending>())
        {
            foreach (var rebirth in Enum.GetValues<Rebirth>())
            {
                data.Add(ending, rebirth);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_ring_taken_again_from_its_pool_has_its_new_place_colour_and_fade_and_can_go_again(Ending ending, Rebirth rebirth)
    {
        using var board = BoardFixture.Start(".... .... .... | .... .1.. .... | .... .... ....");
        var old = EndLife(board, ending);
        Assert.False(old.SceneObject.ActiveInHierarchy, "the old ring is parked");

        var dark = ending == Ending.FadedOutThenDarkTheme;
        Ring reused;
        SceneObject parent;
        if (rebirth == Rebirth.OnChip)
        {
            var chip = board.MakeChip(".3..");
            (reused, parent) = (chip.rings[1]!, chip.container);
            Assert.Equal(Ring.CHIP_HOLDER_ID, reused.holderId);
            Assert.Equal(0f, reused.image.Color.A);
        }
        else
        {
            board.Holder(6).CreateRing(1, 3);
            (reused, parent) = (board.Holder(6).rings[1]!, board.Holder(6).container);
            Assert.Equal(6, reused.holderId);
        }

        Assert.Same(old, reused);
        Assert.Same(parent, reused.SceneObject.Parent);
        Assert.True(reused.SceneObject.ActiveInHierarchy);
        Assert.Equal(parent.Position, reused.SceneObject.Position);
        Assert.Equal((true, 1, 3), (reused.alive, reused.size, reused.colorIndex));
        var colour = board.Settings.GetRingColor(3, dark);
        Assert.Equal(colour, reused.color.WithAlpha(1f));

        // Whatever fade the old life left running, the new one ends opaque and stays.
        board.FinishFades();
        board.FinishFades();
        Assert.Equal(colour, reused.image.Color);
        Assert.True(reused.SceneObject.ActiveInHierarchy && reused.alive);

        if (rebirth == Rebirth.OnHolder)
        {
            var centre = ending == Ending.DiscardedWhileFadingIn ? ".1.." : "....";
            Assert.Equal($".... .... .... | .... {centre} .... | .3.. .... ....", board.Notation());
            board.Board.RemoveRing(reused);
            board.FinishFades();
            Assert.False(reused.SceneObject.ActiveInHierarchy, "a reused ring goes back to its pool when removed again");
            Assert.Null(board.Holder(6).rings[1]);
            Assert.Equal(ending == Ending.DiscardedWhileFadingIn, board.Holder(4).rings[1] != null);
        }
    }

    private static Ring EndLife(BoardFixture board, Ending ending)
    {
        var ring = board.Holder(4).rings[1]!;
        switch (ending)
        {
            case Ending.FadedOutOnHolder:
                board.Board.RemoveRing(ring);
                break;
            case Ending.WhitenedByRemoveColor:
                board.Board.RemoveColor();
                Assert.Equal(Color.White, ring.color);
                break;
            case Ending.DiscardedWhileFadingIn:
                // A chip cleared away while its ring still fades in; the chip's next use puts the ring away half transparent.
                var chip = board.MakeChip(".2..");
                ring = chip.rings[1]!;
                board.Host.AdvanceTime(Ring.FADE_SECONDS / 2);
                chip.Discard();
                Assert.Same(chip, board.MakeChip("...0"));
                Assert.InRange(ring.image.Color.A, 0.1f, 0.9f);
                return ring;
            case Ending.FadedOutThenDarkTheme:
                board.Board.RemoveRing(ring);
                board.FinishFades();
                ((GameOptionsService)App.Get(typeof(GameOptionsService))!).DarkMode = true;
                return ring;
        }

        board.FinishFades();
        Assert.Null(board.Holder(4).rings[1]);
        return ring;
    }

    [Fact]
    public void A_chip_put_away_twice_is_handed_out_once()
    {
        using var board = BoardFixture.Start(".... .... .... | .... .... .... | .... .... ....");
        var chip = board.MakeChip(".1..");
        chip.Discard();
        chip.Discard();

        var first = board.MakeChip("..2.");
        var second = board.MakeChip("...3");
        Assert.NotSame(first, second);
        Assert.Equal(("..2.", "...3"), (Token(first), Token(second)));
        Assert.True(first.SceneObject.ActiveInHierarchy && second.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_reused_chip_shows_only_its_new_rings_at_its_place_and_hears_only_its_new_drop()
    {
        using var board = BoardFixture.Start(".... .... .... | .... .... .... | .... .... ....");
        var old = board.MakeChip(".12.");
        var oldDrops = 0;
        old.OnDrop = () => oldDrops++;
        old.SceneObject.AnchoredPosition = new System.Numerics.Vector2(300f, -200f);
        old.OnSelect();
        old.Discard();

        var chip = board.MakeChip("...0");
        Assert.Same(old, chip);
        Assert.Equal("...0", Token(chip));
        Assert.Single(chip.container.Children, child => child.GetComponent<Ring>() != null);
        Assert.Equal(System.Numerics.Vector2.Zero, chip.SceneObject.AnchoredPosition);
        Assert.False(chip.IsSelected);
        Assert.All(chip.shadows, shadow => Assert.False(shadow.SceneObject.ActiveInHierarchy));

        board.Holder(0).HandleDrop(chip.SceneObject);
        Assert.Equal(0, oldDrops);
        Assert.Equal("...0 .... .... | .... .... .... | .... .... ....", board.Notation());
    }

    /// <summary>Drops in a row on one board, each with what its report must say and nothing left from the one before.</summary>
    [Fact]
    public void Each_drop_reports_only_what_it_removed_though_the_board_reuses_one_record()
    {
        using var board = BoardFixture.Start(".0.. .0.. .... | .1.. .... ..1. | .1.. .... .22.");
        var seen = new List<(int Amount, string Effects)>();
        board.Board.OnRingsAmountRemoved = info => seen.Add((info.RemovedRingsAmount, board.Effects(info)));

        // A full holder, row 0 in colour 0, a drop that removes nothing, column 0 in colour 1, nothing again.
        Assert.True(board.Drop("...2", 8));
        Assert.True(board.Drop(".0..", 2));
        Assert.True(board.Drop("..3.", 4));
        Assert.True(board.Drop("..1.", 0));
        Assert.True(board.Drop("...3", 5));

        Assert.Equal(new[]
        {
            (3, "R@8:2"),
            (3, "H@1:0"),
            (0, ""),
            (3, "V@0:1"),
            (0, ""),
        }, seen);
    }

    private static string Token(Chip chip) =>
        new(chip.rings.Select(ring => ring == null ? '.' : (char)('0' + ring.colorIndex)).ToArray());
}
