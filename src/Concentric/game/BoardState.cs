using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;

namespace Concentric.Game;

/// <summary>
/// The board's rings as numbers, with no scene behind them: per holder and slot a colour, and whether the ring
/// is alive or fading out. A fading ring no longer counts anywhere, yet it holds its slot until its fade ends.
/// This is the one copy of the board: it writes the holder records of the saved board as rings come and go,
/// and tells what happened through its events, which the ring objects on screen and the saver follow.
/// Listeners must not change the state while it tells them.
/// </summary>
public sealed class BoardState
{
    public const int WIDTH = 3;
    public const int HOLDERS = WIDTH * WIDTH;
    public const float FADE_SECONDS = 0.33f;
    public const int EMPTY = RingsProgressData.EMPTY;

    private readonly int _slots;
    private readonly int[] _colors;
    private readonly SlotState[] _states;
    private readonly float[] _fadeElapsed;
    private readonly int[] _line = new int[WIDTH];
    private readonly bool[] _contributed = new bool[WIDTH];
    private readonly List<int> _collection = new(WIDTH * 4);
    private readonly DropResult _result = new();
    private readonly Func<GameBoardData> _record;
    private bool _telling;
    private int _fading;

    public BoardState(int slots, Func<GameBoardData> record)
    {
        _slots = slots;
        _colors = new int[HOLDERS * slots];
        _states = new SlotState[HOLDERS * slots];
        _fadeElapsed = new float[HOLDERS * slots];
        _record = record;
        Array.Fill(_colors, EMPTY);
    }

    public enum SlotState : byte
    {
        Empty = 0,
        Alive = 1,
        Fading = 2,
    }

    /// <summary>A ring came onto a holder: holder, slot, colour.</summary>
    public event Action<int, int, int>? RingPlaced;

    /// <summary>A ring started to fade out (again, when it already was): holder, slot.</summary>
    public event Action<int, int>? RingRemoved;

    /// <summary>A fade ended and the slot is free: holder, slot.</summary>
    public event Action<int, int>? RingGone;

    /// <summary>An evaluation or a removal of a colour, told before its rings start to fade.</summary>
    public event Action<DropResult>? RingsRemoved;

    /// <summary>The saved board's holder records changed and want saving.</summary>
    public event Action? Changed;

    /// <summary>Slots per holder: the booster slot and one per ring size.</summary>
    public int Slots => _slots;

    /// <summary>The board keeps writing to whichever saved board the player data holds now.</summary>
    public GameBoardData Record => _record();

    public SlotState StateOf(int holder, int slot) => _states[holder * _slots + slot];

    public int ColorOf(int holder, int slot) => _colors[holder * _slots + slot];

    /// <summary>The slot holds a ring, alive or still fading out.</summary>
    public bool IsOccupied(int holder, int slot) => _states[holder * _slots + slot] != SlotState.Empty;

    public bool HasRing(int holder, int slot) => _states[holder * _slots + slot] == SlotState.Alive;

    /// <summary>No alive small, medium or large ring; a booster ring does not count.</summary>
    public bool IsEmpty(int holder) => RingsCount(holder) == 0;

    public int RingsCount(int holder)
    {
        var count = 0;
        for (var slot = 1; slot < _slots; slot++)
        {
            count += HasRing(holder, slot) ? 1 : 0;
        }

        return count;
    }

    /// <summary>The smallest alive ring's slot, or <see cref="EMPTY"/>.</summary>
    public int FirstRingSlot(int holder)
    {
        for (var slot = 1; slot < _slots; slot++)
        {
            if (HasRing(holder, slot))
            {
                return slot;
            }
        }

        return EMPTY;
    }

    /// <summary>Some holder has no alive ring at all; a booster ring alone makes a holder not empty.</summary>
    public bool HasEmptyBoardHolder()
    {
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            if (!HasRing(holder, 0) && IsEmpty(holder))
            {
                return true;
            }
        }

        return false;
    }

    public bool HasEmptyRingsForSize(int size)
    {
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            if (!HasRing(holder, size))
            {
                return true;
            }
        }

        return false;
    }

    public int GetRingsCount()
    {
        var count = 0;
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            count += RingsCount(holder);
        }

        return count;
    }

    /// <summary>The distinct colours of alive small, medium and large rings, in the order first met.</summary>
    public List<int> GetColorsOnBoard()
    {
        var colors = new List<int>();
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            for (var slot = 1; slot < _slots; slot++)
            {
                if (HasRing(holder, slot) && !colors.Contains(ColorOf(holder, slot)))
                {
                    colors.Add(ColorOf(holder, slot));
                }
            }
        }

        return colors;
    }

    /// <summary>Lost when every holder has an alive ring in each of the level's sizes.</summary>
    public bool CheckLoose(int levelRingsCount)
    {
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            for (var size = 1; size <= levelRingsCount; size++)
            {
                if (!HasRing(holder, size))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The chip (a colour per slot, <see cref="EMPTY"/> for none) goes whole: none of its slots is taken, fading rings included.</summary>
    public bool CanPlace(int holder, ReadOnlySpan<int> chip)
    {
        var slots = Math.Min(_slots, chip.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (chip[slot] != EMPTY && IsOccupied(holder, slot))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether to light the holder for the chip; unlike a drop, a fading ring does not block here.</summary>
    public bool Placeable(int holder, ReadOnlySpan<int> chip)
    {
        var slots = Math.Min(_slots, chip.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (chip[slot] != EMPTY && HasRing(holder, slot))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Forgets every ring, fading ones too, and takes the rings of the saved board. The objects of rings that
    /// were still fading finish on their own.
    /// </summary>
    public void Load()
    {
        EnsureQuiet();
        Array.Fill(_states, SlotState.Empty);
        Array.Fill(_colors, EMPTY);
        _fading = 0;
        var record = _record();
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            Put(holder, record.boardHoldersData[holder]);
        }
    }

    /// <summary>Puts a holder's saved rings, or a scripted board's, onto the holder.</summary>
    public void Put(int holder, RingsProgressData data)
    {
        var slots = Math.Min(_slots, data.rings.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (data.rings[slot] != EMPTY)
            {
                Put(holder, slot, data.rings[slot]);
            }
        }
    }

    /// <summary>A ring onto its slot, whatever was there; it is saved at once.</summary>
    public void Put(int holder, int slot, int color)
    {
        EnsureQuiet();
        var index = holder * _slots + slot;
        if (_states[index] == SlotState.Fading)
        {
            _fading--;
        }

        _states[index] = SlotState.Alive;
        _colors[index] = color;
        _record().boardHoldersData[holder].rings[slot] = color;
        Tell(RingPlaced, holder, slot, color);
        TellChanged();
    }

    /// <summary>Places all of the chip's rings or none; false when a slot it needs is taken.</summary>
    public bool TryPlace(int holder, ReadOnlySpan<int> chip)
    {
        if (!CanPlace(holder, chip))
        {
            return false;
        }

        var slots = Math.Min(_slots, chip.Length);
        for (var slot = 0; slot < slots; slot++)
        {
            if (chip[slot] != EMPTY)
            {
                Put(holder, slot, chip[slot]);
            }
        }

        return true;
    }

    /// <summary>
    /// Places the chip and evaluates the holder: a holder full of one colour is emptied, and every line through
    /// it with a ring of one colour (or a booster ring) in each of its holders loses that colour. The result is
    /// told before its rings fade; it is reused by the next drop. Null when the chip did not fit.
    /// </summary>
    public DropResult? Place(int holder, ReadOnlySpan<int> chip, int numberOfColors)
    {
        if (!TryPlace(holder, chip))
        {
            return null;
        }

        return Evaluate(holder, numberOfColors);
    }

    /// <summary>The evaluation of a holder that has just received rings.</summary>
    public DropResult Evaluate(int holder, int numberOfColors)
    {
        EnsureQuiet();
        var result = _result;
        result.Clear(holder);
        CheckChipFill(holder, result);
        CheckRow(holder, numberOfColors, result);
        CheckCol(holder, numberOfColors, result);
        if (holder % WIDTH == holder / WIDTH)
        {
            CheckRightDiag(numberOfColors, result);
        }

        if (WIDTH - 1 - holder % WIDTH == holder / WIDTH)
        {
            CheckLeftDiag(numberOfColors, result);
        }

        result.KeepFirstOccurrences();
        TellRemoved(result, fadeFirst: false);
        return result;
    }

    /// <summary>A holder whose small, medium and large slots hold one colour is emptied, fading rings and booster ring included.</summary>
    public void CheckChipFill(int holder, DropResult result)
    {
        if (_slots < 4 || !IsOccupied(holder, 1) || !IsOccupied(holder, 2) || !IsOccupied(holder, 3))
        {
            return;
        }

        var color = ColorOf(holder, 1);
        if (ColorOf(holder, 2) != color || ColorOf(holder, 3) != color)
        {
            return;
        }

        for (var slot = 0; slot < _slots; slot++)
        {
            if (IsOccupied(holder, slot))
            {
                result.Remove(holder, slot);
                result.AddRing(holder, slot);
            }
        }
    }

    public void CheckRow(int holder, int numberOfColors, DropResult result)
    {
        var y = holder / WIDTH;
        for (var i = 0; i < WIDTH; i++)
        {
            _line[i] = i + y * WIDTH;
        }

        CheckLine(Flow.Horizontal, WIDTH / 2, numberOfColors, result);
    }

    public void CheckCol(int holder, int numberOfColors, DropResult result)
    {
        var x = holder % WIDTH;
        for (var i = 0; i < WIDTH; i++)
        {
            _line[i] = x + i * WIDTH;
        }

        CheckLine(Flow.Vertical, 0, numberOfColors, result);
    }

    public void CheckRightDiag(int numberOfColors, DropResult result)
    {
        for (var i = 0; i < WIDTH; i++)
        {
            _line[i] = i + i * WIDTH;
        }

        CheckLine(Flow.SlashDiagonal, 0, numberOfColors, result);
    }

    public void CheckLeftDiag(int numberOfColors, DropResult result)
    {
        for (var i = 0; i < WIDTH; i++)
        {
            _line[i] = WIDTH - 1 - i + i * WIDTH;
        }

        CheckLine(Flow.BackSlashDiagonal, 0, numberOfColors, result);
    }

    /// <summary>
    /// The RemoveColor booster: every alive ring of the most frequent colour goes, booster rings included; a tie
    /// goes to the colour met first. Unlike a drop's, this result is told once its rings fade. Null on a board
    /// without rings.
    /// </summary>
    public DropResult? RemoveColor()
    {
        EnsureQuiet();
        var counts = new Dictionary<int, int>();
        var order = new List<int>();
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            for (var slot = 0; slot < _slots; slot++)
            {
                if (HasRing(holder, slot))
                {
                    var color = ColorOf(holder, slot);
                    if (counts.TryGetValue(color, out var count))
                    {
                        counts[color] = count + 1;
                    }
                    else
                    {
                        counts[color] = 1;
                        order.Add(color);
                    }
                }
            }
        }

        if (order.Count == 0)
        {
            return null;
        }

        var chosen = order[0];
        foreach (var color in order)
        {
            if (counts[color] > counts[chosen])
            {
                chosen = color;
            }
        }

        var result = _result;
        result.Clear(EMPTY);
        for (var holder = 0; holder < HOLDERS; holder++)
        {
            for (var slot = 0; slot < _slots; slot++)
            {
                if (HasRing(holder, slot) && ColorOf(holder, slot) == chosen)
                {
                    result.AddRing(holder, slot);
                    result.Remove(holder, slot);
                }
            }
        }

        TellRemoved(result, fadeFirst: true);
        return result;
    }

    /// <summary>Starts the ring's fade and empties its slot in the saved board.</summary>
    public void RemoveRing(int holder, int slot)
    {
        EnsureQuiet();
        _record().boardHoldersData[holder].rings[slot] = EMPTY;
        StartFade(holder, slot);
        TellChanged();
    }

    /// <summary>Starts the fade of every ring of the holder; the saved record is left as it is.</summary>
    public void ClearVisible(int holder)
    {
        EnsureQuiet();
        for (var slot = 0; slot < _slots; slot++)
        {
            if (IsOccupied(holder, slot))
            {
                StartFade(holder, slot);
            }
        }
    }

    /// <summary>Empties one holder, in the saved board too (the Hammer).</summary>
    public void ClearHolder(int holder)
    {
        EnsureQuiet();
        Array.Fill(_record().boardHoldersData[holder].rings, EMPTY);
        ClearVisible(holder);
        TellChanged();
    }

    /// <summary>Empties every holder record of the saved board and leaves the rings as they are (a scripted board follows).</summary>
    public void ClearRecord()
    {
        EnsureQuiet();
        foreach (var record in _record().boardHoldersData)
        {
            Array.Fill(record.rings, EMPTY);
        }

        TellChanged();
    }

    /// <summary>Game time passes: fades that reach their length end and free their slots.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_fading == 0)
        {
            return;
        }

        EnsureQuiet();
        for (var index = 0; index < _states.Length; index++)
        {
            if (_states[index] != SlotState.Fading)
            {
                continue;
            }

            _fadeElapsed[index] += deltaSeconds;
            if (_fadeElapsed[index] >= FADE_SECONDS)
            {
                _states[index] = SlotState.Empty;
                _colors[index] = EMPTY;
                _fading--;
                Tell(RingGone, index / _slots, index % _slots);
            }
        }
    }

    private void StartFade(int holder, int slot)
    {
        var index = holder * _slots + slot;
        if (_states[index] == SlotState.Empty)
        {
            return;
        }

        if (_states[index] == SlotState.Alive)
        {
            _fading++;
        }

        _states[index] = SlotState.Fading;
        _fadeElapsed[index] = 0f;
        Tell(RingRemoved, holder, slot);
    }

    /// <summary>For each colour of the level, the line matches when each of its holders gives at least one ring.</summary>
    private void CheckLine(Flow flow, int representative, int numberOfColors, DropResult result)
    {
        for (var color = 0; color < numberOfColors; color++)
        {
            _collection.Clear();
            var special = false;
            for (var h = 0; h < WIDTH; h++)
            {
                var holder = _line[h];
                _contributed[h] = false;
                for (var slot = 0; slot < _slots; slot++)
                {
                    if (HasRing(holder, slot) && (slot == 0 || ColorOf(holder, slot) == color))
                    {
                        _collection.Add(holder * _slots + slot);
                        _contributed[h] = true;
                        special |= slot == 0;
                    }
                }
            }

            if (_contributed[0] && _contributed[1] && _contributed[2])
            {
                foreach (var index in _collection)
                {
                    result.Remove(index / _slots, index % _slots);
                }

                var chosen = _collection[representative];
                result.AddFlow(flow, chosen / _slots, chosen % _slots, special);
            }
        }

        _collection.Clear();
    }

    private void TellRemoved(DropResult result, bool fadeFirst)
    {
        if (fadeFirst)
        {
            Fade(result);
        }

        if (RingsRemoved is { } removed)
        {
            _telling = true;
            try
            {
                removed(result);
            }
            finally
            {
                _telling = false;
            }
        }

        if (!fadeFirst)
        {
            Fade(result);
        }

        TellChanged();
    }

    private void Fade(DropResult result)
    {
        for (var i = 0; i < result.RemovedCount; i++)
        {
            var (holder, slot) = result.RemovedAt(i);
            _record().boardHoldersData[holder].rings[slot] = EMPTY;
            StartFade(holder, slot);
        }
    }

    private void Tell(Action<int, int>? listeners, int holder, int slot)
    {
        if (listeners == null)
        {
            return;
        }

        _telling = true;
        try
        {
            listeners(holder, slot);
        }
        finally
        {
            _telling = false;
        }
    }

    private void Tell(Action<int, int, int>? listeners, int holder, int slot, int color)
    {
        if (listeners == null)
        {
            return;
        }

        _telling = true;
        try
        {
            listeners(holder, slot, color);
        }
        finally
        {
            _telling = false;
        }
    }

    private void TellChanged()
    {
        if (Changed is { } changed)
        {
            _telling = true;
            try
            {
                changed();
            }
            finally
            {
                _telling = false;
            }
        }
    }

    private void EnsureQuiet()
    {
        if (_telling)
        {
            throw new InvalidOperationException("The board changed while it was telling its listeners of a change.");
        }
    }
}
