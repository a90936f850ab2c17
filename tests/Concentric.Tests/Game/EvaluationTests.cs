namespace Concentric.Tests.Game;

/// <summary>
/// The evaluation after a drop, as boards a reader can check by eye (notation: see <see cref="BoardFixture"/>).
/// Effects: a flow per matched line as kind@holder:colour (H row, V column, S diagonal 0-4-8, B diagonal
/// 2-4-6; colour "w" for white), then an R@holder:colour entry per holder emptied by the full-holder test.
/// </summary>
public class EvaluationTests
{
    public static TheoryData<string, int, string, string, int, string, int, string> Cases => new()
    {
        {
            "a row of one colour goes, whatever the sizes; the representative is the second ring collected",
            4, ".0.. .0.. ...0 | .... .... .... | .... .... ....", "..0.", 1,
            ".... .... .... | .... .... .... | .... .... ....", 4, "H@1:0"
        },
        {
            "a booster ring matches the column's colour, goes with it, and whitens the flow",
            4, ".... ..1. .... | .... .... .... | .... ...1 ....", "*...", 4,
            ".... .... .... | .... .... .... | .... .... ....", 3, "V@1:w"
        },
        {
            "a holder full of one colour is emptied with its booster ring; one entry, the booster ring's",
            4, ".... .... .... | .... *00. .... | .... .... ....", "...0", 4,
            ".... .... .... | .... .... .... | .... .... ....", 4, "R@4:w"
        },
        {
            "a full holder without a booster ring has its small ring's entry",
            4, ".... .... .... | .... .22. .... | .... .... ....", "...2", 4,
            ".... .... .... | .... .... .... | .... .... ....", 3, "R@4:2"
        },
        {
            "two colours in one holder are not full",
            4, ".... .... .... | .... .00. .... | .... .... ....", "...1", 4,
            ".... .... .... | .... .001 .... | .... .... ....", 0, ""
        },
        {
            "a drop on holder 0 tests the diagonal 0-4-8",
            4, ".... .... .... | .... .0.. .... | .... .... .0..", ".0..", 0,
            ".... .... .... | .... .... .... | .... .... ....", 3, "S@0:0"
        },
        {
            "a drop on holder 0 leaves a complete diagonal 2-4-6 alone",
            4, ".... .... .0.. | .... .0.. .... | .0.. .... ....", "..1.", 0,
            "..1. .... .0.. | .... .0.. .... | .0.. .... ....", 0, ""
        },
        {
            "a drop on holder 1 tests no diagonal",
            4, ".0.. .... .... | .... .0.. .... | .... .... .0..", "..1.", 1,
            ".0.. ..1. .... | .... .0.. .... | .... .... .0..", 0, ""
        },
        {
            "a booster ring on the centre completes its row, its column and both diagonals in three colours, counted once",
            4, ".0.. .0.. .1.. | .2.. .... .2.. | .1.. .0.. .0..", "*...", 4,
            ".... .... .... | .... .... .... | .... .... ....", 9, "H@4:w V@1:w S@0:w B@2:w"
        },
        {
            "a ring shared by a row and a column of one colour counts once",
            4, ".... .0.. .0.. | .0.. .... .... | .0.. .... ....", ".0..", 0,
            ".... .... .... | .... .... .... | .... .... ....", 5, "H@1:0 V@0:0"
        },
        {
            "a line loses only its matching colour",
            4, ".0.0 ...1 ..20 | .... .... .... | .... .... ....", "..0.", 1,
            ".... ...1 ..2. | .... .... .... | .... .... ....", 4, "H@0:0"
        },
        {
            "two colours of one line whose representatives share a holder give one white flow",
            4, "*... .01. .... | .... .... .... | .... .... ....", ".01.", 2,
            ".... .... .... | .... .... .... | .... .... ....", 5, "H@1:w"
        },
        {
            "two colours of one line with representatives in different holders give a flow each",
            4, ".001 .01. .... | .... .... .... | .... .... ....", ".01.", 2,
            ".... .... .... | .... .... .... | .... .... ....", 7, "H@0:0 H@1:1"
        },
        {
            "a line with a gap does not match",
            4, ".0.. .... .0.. | .... .... .... | .... .... ....", "..0.", 4,
            ".0.. .... .0.. | .... ..0. .... | .... .... ....", 0, ""
        },
        {
            "a colour the level does not use is never tested on lines",
            1, ".3.. .3.. .... | .... .... .... | .... .... ....", ".3..", 2,
            ".3.. .3.. .3.. | .... .... .... | .... .... ....", 0, ""
        },
        {
            "the full-holder test does not depend on the level's colours",
            1, ".... .... .... | .... .33. .... | .... .... ....", "...3", 4,
            ".... .... .... | .... .... .... | .... .... ....", 3, "R@4:3"
        },
        {
            "a ring still fading out takes no part in a line",
            4, ".a.. .... .0.. | .... .... .... | .... .... ....", "..0.", 1,
            ".... ..0. .0.. | .... .... .... | .... .... ....", 0, ""
        },
        {
            "a booster ring still fading out matches no colour",
            4, ".0.. +... .... | .... .... .... | .... .... ....", "..0.", 2,
            ".0.. .... ..0. | .... .... .... | .... .... ....", 0, ""
        },
        {
            "a ring still fading out counts in the full-holder test and goes again with the others",
            4, ".... .... .... | .... .a0. .... | .... .... ....", "...0", 4,
            ".... .... .... | .... .... .... | .... .... ....", 3, "R@4:0"
        },
        {
            "a row and a column whose representatives share a holder give a flow each",
            4, ".0.. .0.. .0.. | .0.. .... .... | .0.. .... ....", "..0.", 0,
            ".... .... .... | .... .... .... | .... .... ....", 6, "H@0:0 V@0:0"
        },
        {
            "a line whose first holder lacks the colour does not match",
            4, ".... .... .0.. | .... .... .... | .... .... ....", ".0..", 1,
            ".... .0.. .0.. | .... .... .... | .... .... ....", 0, ""
        },
        {
            "two booster rings in a line still whiten its flow",
            4, "*... .... *... | .... .... .... | .... .... ....", ".0..", 1,
            ".... .... .... | .... .... .... | .... .... ....", 3, "H@1:w"
        },
        {
            "without a level of its own the board tests the colours of the level by number",
            -1, ".3.. .3.. .... | .... .... .... | .... .... ....", ".3..", 2,
            ".3.. .3.. .3.. | .... .... .... | .... .... ....", 0, ""
        },
        {
            "a full holder and a line through it combine, the shared rings once",
            4, ".0.. .... .... | .... .00. .... | .... .... .0..", "...0", 4,
            ".... .... .... | .... .... .... | .... .... ....", 5, "S@0:0 R@4:0"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drop_removes_what_the_rules_say(string rule, int level, string before, string chip, int holder, string after, int amount, string effects)
    {
        using var board = BoardFixture.Start(before, level);
        var aliveBefore = board.AliveRings() + BoardFixture.ParseRecord(chip).Count(entry => entry >= 0);
        board.AssertSavedBoardIsTheState();

        Assert.True(board.Drop(chip, holder), rule);

        var report = Assert.Single(board.Reports);
        Assert.Equal(amount, report.RemovedRingsAmount);
        Assert.Equal(effects, board.Effects(report));
        Assert.Equal(aliveBefore, board.AliveWhenReported[0]);
        Assert.Equal(after, board.Notation());
        Assert.Equal(holder, board.Board.lastPlacedHolderIndex);
        board.AssertSavedBoardIsTheState();

        board.FinishFades();
        Assert.Equal(after, board.Notation());
        board.AssertSavedBoardIsTheState();
    }
}
