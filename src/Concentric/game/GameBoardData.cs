namespace Concentric.Game;

/// <summary>The saved board: nine holder records by holder Id, and the chip on offer or none.</summary>
public class GameBoardData
{
    public const int HOLDERS = 9;

    public GameBoardData()
        : this(4)
    {
    }

    public GameBoardData(int slots)
    {
        boardHoldersData = new RingsProgressData[HOLDERS];
        for (var i = 0; i < HOLDERS; i++)
        {
            boardHoldersData[i] = new RingsProgressData(slots);
        }
    }

    public RingsProgressData[] boardHoldersData;

    /// <summary>None when no chip is saved: the game then spawns a fresh one.</summary>
    public RingsProgressData? spawnChipData;
}
