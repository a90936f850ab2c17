using Concentric.Game;

namespace Concentric.Bench;

/// <summary>
/// A greedy player: of the holders that take the offered chip, the one where the drop removes the most
/// rings, else a random one. It predicts a drop on the saved board, which mirrors the alive rings.
/// </summary>
internal sealed class GameBot(Random random)
{
    private const int HOLDERS = 9;
    private const int SLOTS = 4;

    private static readonly int[][] _lines =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
        new[] { 0, 3, 6 }, new[] { 1, 4, 7 }, new[] { 2, 5, 8 },
        new[] { 0, 4, 8 }, new[] { 2, 4, 6 },
    };

    private readonly int[] _cells = new int[HOLDERS * SLOTS];
    private readonly bool[] _removed = new bool[HOLDERS * SLOTS];
    private readonly int[] _best = new int[HOLDERS];

    /// <summary>Drops that removed rings, of all drops chosen.</summary>
    public int Removing { get; private set; }

    public int Drops { get; private set; }

    /// <summary>The holder to drop on, or −1 when the chip fits nowhere.</summary>
    public int Choose(Board board, Chip chip, GameBoardData saved, ITutorialService tutorial, int colors)
    {
        var bestCount = 0;
        var bestRemoved = -1;
        for (var id = 0; id < HOLDERS; id++)
        {
            if (!Fits(board.boardHolders[id], chip, tutorial))
            {
                continue;
            }

            var removed = Removed(saved, id, chip, colors);
            if (removed > bestRemoved)
            {
                bestRemoved = removed;
                bestCount = 0;
            }

            if (removed == bestRemoved)
            {
                _best[bestCount++] = id;
            }
        }

        if (bestCount == 0)
        {
            return -1;
        }

        Drops++;
        Removing += bestRemoved > 0 ? 1 : 0;
        return _best[random.Next(bestCount)];
    }

    /// <summary>Whether the holder takes the chip now: the tutorial allows it and every slot the chip needs is free.</summary>
    public static bool Fits(BoardHolder holder, Chip chip, ITutorialService tutorial)
    {
        if (!tutorial.CanPlaceRing(holder.Id))
        {
            return false;
        }

        for (var slot = 0; slot < chip.rings.Length; slot++)
        {
            if (chip.rings[slot] != null && holder.IsOccupied(slot))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How many rings the drop would remove: the full holder and the one-colour lines through it.</summary>
    public int Removed(GameBoardData saved, int holderId, Chip chip, int colors)
    {
        for (var id = 0; id < HOLDERS; id++)
        {
            for (var slot = 0; slot < SLOTS; slot++)
            {
                _cells[id * SLOTS + slot] = saved.boardHoldersData[id].rings[slot];
            }
        }

        for (var slot = 0; slot < SLOTS; slot++)
        {
            if (chip.rings[slot] is { } ring)
            {
                _cells[holderId * SLOTS + slot] = ring.colorIndex;
            }
        }

        Array.Clear(_removed);
        var at = holderId * SLOTS;
        var full = _cells[at + 1];
        if (full >= 0 && _cells[at + 2] == full && _cells[at + 3] == full)
        {
            for (var slot = 0; slot < SLOTS; slot++)
            {
                _removed[at + slot] |= _cells[at + slot] >= 0;
            }
        }

        foreach (var line in _lines)
        {
            if (Array.IndexOf(line, holderId) >= 0)
            {
                MarkLine(line, colors);
            }
        }

        var count = 0;
        foreach (var removed in _removed)
        {
            count += removed ? 1 : 0;
        }

        return count;
    }

    private void MarkLine(int[] line, int colors)
    {
        for (var color = 0; color < colors; color++)
        {
            var all = true;
            foreach (var id in line)
            {
                all &= Contributes(id, color);
            }

            if (!all)
            {
                continue;
            }

            foreach (var id in line)
            {
                for (var slot = 0; slot < SLOTS; slot++)
                {
                    var cell = _cells[id * SLOTS + slot];
                    _removed[id * SLOTS + slot] |= cell >= 0 && (slot == 0 || cell == color);
                }
            }
        }
    }

    private bool Contributes(int id, int color)
    {
        for (var slot = 0; slot < SLOTS; slot++)
        {
            var cell = _cells[id * SLOTS + slot];
            if (cell >= 0 && (slot == 0 || cell == color))
            {
                return true;
            }
        }

        return false;
    }
}
