using System.Text;
using Concentric.Game;
using Slot = Concentric.Game.BoardState.SlotState;

namespace Concentric.Tests.Game;

/// <summary>
/// The board's rules on the board state alone, with no application behind it, as boards in the notation of
/// <see cref="BoardFixture"/>: what a drop removes and reports, what a fading ring still blocks, what the
/// boosters' removals take, and what the saved board holds meanwhile.
/// </summary>
public class BoardStateTests
{
    private const string EMPTY = ".... .... .... | .... .... .... | .... .... ....";

    /// <summary>A state over its own saved board, with the rings written as fading already fading.</summary>
    private sealed class Subject
    {
        public Subject(string notation)
        {
            Record = BoardFixture.Parse(notation);
            State = new BoardState(4, () => Record);
            State.RingsRemoved += result =>
            {
                Told.Add("removed " + result.RemovedCount);
                Effects.Add(Describe(result));
            };
            State.RingGone += (holder, slot) => Told.Add($"gone {holder}.{slot}");
            State.Changed += () => Changes++;
            State.Load();
            foreach (var (holder, slot) in BoardFixture.Fading(notation))
            {
                State.RemoveRing(holder, slot);
            }

            Told.Clear();
            Changes = 0;
        }

        public GameBoardData Record { get; set; }

        public BoardState State { get; }

        public List<string> Told { get; } = new();

        public List<string> Effects { get; } = new();

        public int Changes { get; private set; }

        /// <summary>Alive rings as digits and '*', fading ones as letters and '+', like the notation.</summary>
        public string Notation(bool withFading = false)
        {
            var text = new StringBuilder();
            for (var holder = 0; holder < 9; holder++)
            {
                if (holder > 0)
                {
                    text.Append(holder % 3 == 0 ? " | " : " ");
                }

                for (var slot = 0; slot < 4; slot++)
                {
                    var color = State.ColorOf(holder, slot);
                    text.Append(State.StateOf(holder, slot) switch
                    {
                        Slot.Alive => slot == 0 ? '*' : (char)('0' + color),
                        Slot.Fading when withFading => slot == 0 ? '+' : (char)('a' + color),
                        _ => '.',
                    });
                }
            }

            return text.ToString();
        }

        /// <summary>The saved board's holders in the notation.</summary>
        public string Saved() => string.Join(" ", Record.boardHoldersData.Select(record =>
            new string(record.rings.Select((color, slot) => color < 0 ? '.' : slot == 0 ? '*' : (char)('0' + color)).ToArray())))
            .Insert(30, "| ").Insert(15, "| ");

        /// <summary>
        /// What the report shows, as the effects make it: a flow per line and holder (white when any match held
        /// a booster ring), then an entry per emptied holder, its first ring's colour (white for a booster ring).
        /// </summary>
        private string Describe(DropResult result)
        {
            var flows = new List<(RemovedRingsInfo.RemovedRingsFlow Flow, int Holder, string Color)>();
            for (var i = 0; i < result.LineCount; i++)
            {
                var line = result.LineAt(i);
                var color = line.Special ? "w" : ColorName(line.Holder, line.Slot);
                var same = flows.FindIndex(flow => flow.Flow == line.Flow && flow.Holder == line.Holder);
                if (same < 0)
                {
                    flows.Add((line.Flow, line.Holder, color));
                }
                else if (line.Special)
                {
                    flows[same] = (line.Flow, line.Holder, "w");
                }
            }

            var rings = new List<(int Holder, string Color)>();
            for (var i = 0; i < result.RingCount; i++)
            {
                var (holder, slot) = result.RingAt(i);
                if (!rings.Exists(ring => ring.Holder == holder))
                {
                    rings.Add((holder, ColorName(holder, slot)));
                }
            }

            return string.Join(" ", flows.Select(flow => $"{Letter(flow.Flow)}@{flow.Holder}:{flow.Color}")
                .Concat(rings.Select(ring => $"R@{ring.Holder}:{ring.Color}")));
        }

        private string ColorName(int holder, int slot) =>
            slot == 0 ? "w" : State.ColorOf(holder, slot).ToString(System.Globalization.CultureInfo.InvariantCulture);

        private static char Letter(RemovedRingsInfo.RemovedRingsFlow flow) => flow switch
        {
            RemovedRingsInfo.RemovedRingsFlow.Horizontal => 'H',
            RemovedRingsInfo.RemovedRingsFlow.Vertical => 'V',
            RemovedRingsInfo.RemovedRingsFlow.SlashDiagonal => 'S',
            _ => 'B',
        };
    }

    // The colours of levels 1 and 4; a board without a level of its own tests those of level 1.
    private static int ColorsOfLevel(int level) => level == 4 ? 6 : 3;

    [Theory]
    [MemberData(nameof(EvaluationTests.Cases), MemberType = typeof(EvaluationTests))]
    public void A_drop_removes_what_the_rules_say(string rule, int level, string before, string chip, int holder, string after, int amount, string effects)
    {
        var board = new Subject(before);

        var result = board.State.Place(holder, BoardFixture.ParseRecord(chip), ColorsOfLevel(level));

        Assert.True(result != null, rule);
        Assert.Equal((amount, holder), (result.RemovedCount, result.Holder));
        Assert.Equal(effects, Assert.Single(board.Effects));
        Assert.Equal(after, board.Notation());
        Assert.Equal(after, board.Saved());
        board.State.Advance(BoardState.FADE_SECONDS);
        Assert.Equal(after, board.Notation(withFading: true));
    }

    [Theory]
    [InlineData(".0.. .0.. .... | .... .... .... | .... .... ....", ".1..", 1, false, "a slot taken by an alive ring refuses a chip ring of its size")]
    [InlineData(".0.. .0.. .... | .... .... .... | .... .... ....", ".1..", 2, true, "an empty holder takes any chip")]
    [InlineData(".... .a.. .... | .... .... .... | .... .... ....", ".1..", 1, false, "a fading ring still holds its slot against a drop")]
    [InlineData(".... .a.. .... | .... .... .... | .... .... ....", "..1.", 1, true, "other sizes go beside a fading ring")]
    [InlineData(".... +... .... | .... .... .... | .... .... ....", "*...", 1, false, "a fading booster ring holds the booster slot")]
    [InlineData(".... ..1. .... | .... .... .... | .... .... ....", ".01.", 1, false, "a chip of two rings goes whole or not at all")]
    public void A_chip_goes_only_where_none_of_its_slots_is_held(string before, string chip, int holder, bool placed, string rule)
    {
        var board = new Subject(before);
        var saved = board.Saved();

        var result = board.State.Place(holder, BoardFixture.ParseRecord(chip), 6);

        Assert.True(placed == (result != null), rule);
        if (!placed)
        {
            Assert.Equal((before, saved, 0), (board.Notation(withFading: true), board.Saved(), board.Changes));
            Assert.Empty(board.Told);
        }
    }

    [Fact]
    public void A_fading_ring_holds_its_slot_until_its_fade_ends_and_lighting_ignores_it()
    {
        var board = new Subject(".... .a.. .... | .... .... .... | .... .... ....");
        var chip = BoardFixture.ParseRecord(".2..");
        Assert.True(board.State.Placeable(1, chip));

        board.State.Advance(BoardState.FADE_SECONDS - 0.01f);
        Assert.False(board.State.CanPlace(1, chip));
        Assert.Empty(board.Told);

        board.State.Advance(0.01f);
        Assert.Equal(new[] { "gone 1.1" }, board.Told);
        Assert.True(board.State.CanPlace(1, chip));
        Assert.Equal(EMPTY, board.Notation(withFading: true));
    }

    [Fact]
    public void Clearing_fades_every_ring_anew_and_leaves_the_saved_board_while_the_hammer_empties_it_too()
    {
        var board = new Subject(".a1. .... .... | .... .... .... | .... .... ...2");
        board.State.Advance(0.2f);

        for (var holder = 0; holder < 9; holder++)
        {
            board.State.ClearVisible(holder);
        }

        Assert.Equal(("..1. .... .... | .... .... .... | .... .... ...2", 0), (board.Saved(), board.Changes));
        Assert.Equal(".ab. .... .... | .... .... .... | .... .... ...c", board.Notation(withFading: true));

        // The ring that was already fading starts again: it outlasts its first fade.
        board.State.Advance(0.2f);
        Assert.Empty(board.Told);
        board.State.Advance(BoardState.FADE_SECONDS - 0.19f);
        Assert.Equal(new[] { "gone 0.1", "gone 0.2", "gone 8.3" }, board.Told);

        var hammered = new Subject(".... .... .... | .... *12. .... | .... .... ....");
        hammered.State.ClearHolder(4);
        Assert.Equal((EMPTY, EMPTY, 1), (hammered.Saved(), hammered.Notation(), hammered.Changes));
        Assert.Equal(".... .... .... | .... +bc. .... | .... .... ....", hammered.Notation(withFading: true));
    }

    [Theory]
    [InlineData(".... .... .00. | .... .... .11. | .0.. ..1. ....", ".... .... .... | .... .... .11. | .... ..1. ....", "R@2:0 R@6:0", "a tie goes to the colour met first")]
    [InlineData(".0.. .11. .... | .... ..1. .... | .... .... ....", ".0.. .... .... | .... .... .... | .... .... ....", "R@1:1 R@4:1", "the most frequent colour goes")]
    [InlineData("*... *... .... | .... .... .11. | .... .... ....", ".... .... .... | .... .... .11. | .... .... ....", "R@0:w R@1:w", "booster rings count as colour 0")]
    [InlineData(".a.. .... .... | .... .1.. .... | .... .... ....", ".... .... .... | .... .... .... | .... .... ....", "R@4:1", "a fading ring is no longer counted")]
    public void RemoveColor_takes_every_alive_ring_of_the_most_frequent_colour_and_tells_once_they_fade(string before, string after, string effects, string rule)
    {
        var board = new Subject(before);
        var aliveWhenTold = -1;
        board.State.RingsRemoved += _ => aliveWhenTold = board.State.GetRingsCount();

        Assert.NotNull(board.State.RemoveColor());

        Assert.Equal(after, board.Notation());
        Assert.Equal(after, board.Saved());
        Assert.True(effects == Assert.Single(board.Effects), rule);
        Assert.Equal(board.State.GetRingsCount(), aliveWhenTold);
        Assert.Equal(1, board.Changes);
    }

    [Fact]
    public void RemoveColor_on_a_board_without_rings_tells_and_saves_nothing()
    {
        var board = new Subject(".... .a.. .... | .... .... .... | .... .... ....");
        Assert.Null(board.State.RemoveColor());
        Assert.Equal((0, 0), (board.Told.Count, board.Changes));
    }

    [Fact]
    public void A_drop_is_told_before_its_rings_fade_and_saved_after_them()
    {
        var board = new Subject(".0.. .... .0.. | .... .... .... | .... .... ....");
        var seen = new List<string>();
        board.State.RingsRemoved += _ => seen.Add($"told with {board.State.GetRingsCount()} alive, saved {board.Saved()}");
        board.State.Changed += () => seen.Add("changed, saved " + board.Saved());

        board.State.Place(1, BoardFixture.ParseRecord(".0.."), 6);

        Assert.Equal(new[]
        {
            "changed, saved .0.. .0.. .0.. | .... .... .... | .... .... ....",
            "told with 3 alive, saved .0.. .0.. .0.. | .... .... .... | .... .... ....",
            "changed, saved " + EMPTY,
        }, seen);
    }

    [Fact]
    public void Listeners_cannot_change_the_state_while_it_tells_them()
    {
        var board = new Subject(EMPTY);
        var reenter = true;
        board.State.RingPlaced += (holder, _, _) =>
        {
            if (reenter)
            {
                reenter = false;
                board.State.Put(holder, 2, 0);
            }
        };

        var error = Assert.Throws<InvalidOperationException>(() => board.State.Put(0, 1, 0));

        Assert.Contains("while it was telling", error.Message);
        board.State.Place(4, BoardFixture.ParseRecord("...1"), 6);
        Assert.Equal(".0.. .... .... | .... ...1 .... | .... .... ....", board.Notation());
    }

    [Fact]
    public void The_state_writes_to_the_saved_board_the_player_data_holds_now_and_loading_forgets_fading_rings()
    {
        var board = new Subject(".a.. .2.. .... | .... .... .... | .... .... ....");
        var fresh = BoardFixture.Parse(".... .... .... | .... .... .... | .... .... ...1");
        board.Record = fresh;

        board.State.Put(3, 2, 4);
        Assert.Equal(4, fresh.boardHoldersData[3].rings[2]);

        board.State.Load();
        Assert.Equal(".... .... .... | ..4. .... .... | .... .... ...1", board.Notation(withFading: true));
        board.State.Advance(1f);
        Assert.DoesNotContain(board.Told, told => told.StartsWith("gone", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(EMPTY, true, true, 0, "")]
    [InlineData("*... *... *... | *... *... *... | *... *... *...", false, true, 0, "")]
    [InlineData(".0.. .... ..1. | .... .... .a.. | .... .... .2..", true, true, 3, "0 1 2")]
    [InlineData(".012 .012 .012 | .012 .012 .012 | .012 .012 .012", false, false, 27, "0 1 2")]
    public void The_counts_see_only_alive_rings(string notation, bool emptyHolder, bool freeMedium, int rings, string colors)
    {
        var board = new Subject(notation);
        Assert.Equal((emptyHolder, freeMedium, rings, colors),
            (board.State.HasEmptyBoardHolder(), board.State.HasEmptyRingsForSize(2), board.State.GetRingsCount(), string.Join(" ", board.State.GetColorsOnBoard())));
        Assert.Equal(rings == 27, board.State.CheckLoose(3));
    }
}
