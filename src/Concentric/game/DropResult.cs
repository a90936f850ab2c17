using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;

namespace Concentric.Game;

/// <summary>
/// What one evaluation of the board removes, by holder and slot: the rings, once each in the order found;
/// the rings that stand for an emptied holder; and the matched lines with their representative ring. The
/// board reuses one result for every drop, so a listener that keeps what it was told copies it.
/// </summary>
public sealed class DropResult
{
    private readonly List<(int Holder, int Slot)> _removed = new(BoardState.HOLDERS * 4);
    private readonly List<(int Holder, int Slot)> _rings = new(BoardState.HOLDERS * 4);
    private readonly List<LineMatch> _lines = new(16);

    /// <summary>The holder that received the chip, or <see cref="BoardState.EMPTY"/> for a booster's removal.</summary>
    public int Holder { get; private set; } = BoardState.EMPTY;

    public int RemovedCount => _removed.Count;

    public int RingCount => _rings.Count;

    public int LineCount => _lines.Count;

    public (int Holder, int Slot) RemovedAt(int index) => _removed[index];

    public (int Holder, int Slot) RingAt(int index) => _rings[index];

    public LineMatch LineAt(int index) => _lines[index];

    internal void Clear(int holder)
    {
        Holder = holder;
        _removed.Clear();
        _rings.Clear();
        _lines.Clear();
    }

    internal void Remove(int holder, int slot) => _removed.Add((holder, slot));

    internal void AddRing(int holder, int slot) => _rings.Add((holder, slot));

    internal void AddFlow(Flow flow, int holder, int slot, bool special) => _lines.Add(new LineMatch(flow, holder, slot, special));

    /// <summary>A ring met on two lines goes once, where it was first met.</summary>
    internal void KeepFirstOccurrences()
    {
        var kept = 0;
        for (var i = 0; i < _removed.Count; i++)
        {
            var seen = false;
            for (var j = 0; j < kept; j++)
            {
                if (_removed[j] == _removed[i])
                {
                    seen = true;
                    break;
                }
            }

            if (!seen)
            {
                _removed[kept++] = _removed[i];
            }
        }

        _removed.RemoveRange(kept, _removed.Count - kept);
    }

    /// <summary>A matched line: its kind, its representative ring and whether a booster ring was among its matches.</summary>
    public readonly record struct LineMatch(Flow Flow, int Holder, int Slot, bool Special);
}
