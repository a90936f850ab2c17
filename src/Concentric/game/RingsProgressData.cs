namespace Concentric.Game;

/// <summary>The saved contents of a holder or a chip: a colour index per slot, −1 for an empty slot.</summary>
public class RingsProgressData
{
    public const int EMPTY = -1;

    public RingsProgressData()
        : this(4)
    {
    }

    public RingsProgressData(int slots)
    {
        rings = new int[slots];
        Array.Fill(rings, EMPTY);
    }

    public int[] rings;

    public bool IsEmpty => Array.TrueForAll(rings, entry => entry == EMPTY);
}
