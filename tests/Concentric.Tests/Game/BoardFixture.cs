using System.Text;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.Game;

/// <summary>
/// A real board in the running game scene, built from its template over a saved board written in a
/// compact notation: nine holders of four characters each, slots booster, small, medium, large; '.' is
/// an empty slot, a digit the colour of a ring, '*' a booster ring; a letter is a ring already fading out,
/// 'a' of colour 0, 'b' of colour 1 and so on, '+' a fading booster ring. Rows may be separated by '|'.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    private BoardFixture(HeadlessHost host, Board board)
    {
        Host = host;
        Board = board;
        Board.OnRingsAmountRemoved = info =>
        {
            Reports.Add(info);
            AliveWhenReported.Add(AliveRings());
        };
    }

    public HeadlessHost Host { get; }

    public Board Board { get; }

    public List<RemovedRingsInfo> Reports { get; } = new();

    /// <summary>Alive rings at the moment of each report: the report comes before any removal.</summary>
    public List<int> AliveWhenReported { get; } = new();

    public PlayerDataService PlayerData => (PlayerDataService)App.Get(typeof(PlayerDataService))!;

    public GameSettings Settings => App.GetSettings().GameSettings;

    public static BoardFixture Start(string notation, int level = 4, TutorialStage stage = TutorialStage.Done)
    {
        var host = GameHost.StartRunning(h => h.Runtime.Platform.Preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)stage));
        host.RunUntil(() => host.Runtime.Scenes.ActiveScene.BuildIndex == Scenes.GAME, 120, "game scene loaded");
        host.Step();
        var data = (PlayerDataService)App.Get(typeof(PlayerDataService))!;
        // A negative level leaves the level record unset: the board falls back to the level number.
        data.LevelConfig = level > 0 ? App.GetSettings().GameSettings.GetLevelConfigByLevelNumber(level) : null;
        if (level < 0)
        {
            data.LevelNumber = -level;
        }
        data.GameBoardData = Parse(notation);
        var board = host.Runtime.Templates.Instantiate(BoardTemplates.BOARD).GetComponent<Board>()!;
        board.Init();
        foreach (var (holder, slot) in Fading(notation))
        {
            board.RemoveRing(board.boardHolders[holder].rings[slot]!);
        }

        data.SaveGameBoardData();

        return new BoardFixture(host, board);
    }

    public static GameBoardData Parse(string notation)
    {
        var tokens = notation.Replace("|", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != 9)
        {
            throw new ArgumentException($"A board has nine holders, not {tokens.Length}: '{notation}'.");
        }

        var board = new GameBoardData();
        for (var i = 0; i < 9; i++)
        {
            board.boardHoldersData[i].rings = ParseRecord(tokens[i]);
        }

        return board;
    }

    /// <summary>The holder and slot of every ring written as fading.</summary>
    public static IEnumerable<(int Holder, int Slot)> Fading(string notation)
    {
        var tokens = notation.Replace("|", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var holder = 0; holder < tokens.Length; holder++)
        {
            for (var slot = 0; slot < tokens[holder].Length; slot++)
            {
                if (tokens[holder][slot] is '+' or (>= 'a' and <= 'j'))
                {
                    yield return (holder, slot);
                }
            }
        }
    }

    public static int[] ParseRecord(string token)
    {
        if (token.Length != 4)
        {
            throw new ArgumentException($"A holder or chip has four slots, not '{token}'.");
        }

        return token.Select(c => c switch
        {
            '.' => -1,
            '*' or '+' => 0,
            >= 'a' and <= 'j' => c - 'a',
            _ => c - '0',
        }).ToArray();
    }

    public BoardHolder Holder(int id) => Board.boardHolders[id];

    /// <summary>A chip from its template's pool, as the game flow makes one.</summary>
    public Chip MakeChip(string token)
    {
        var chip = Chip.Create(Host.Runtime.Templates.Get(BoardTemplates.CHIP), Board.SceneObject);
        chip.Init();
        var rings = ParseRecord(token);
        for (var slot = 0; slot < rings.Length; slot++)
        {
            chip.AddRing(slot, rings[slot]);
        }

        return chip;
    }

    /// <summary>Drops a chip on a holder through the holder's drop handler; true when it was placed.</summary>
    public bool Drop(string chipToken, int holderId)
    {
        var chip = MakeChip(chipToken);
        var placed = true;
        chip.OnCancelDrop = () => placed = false;
        Holder(holderId).HandleDrop(chip.SceneObject);
        return placed;
    }

    /// <summary>The alive rings of the board in the notation.</summary>
    public string Notation() => Notation(Board);

    public static string Notation(Board board)
    {
        var text = new StringBuilder();
        for (var i = 0; i < 9; i++)
        {
            if (i > 0)
            {
                text.Append(i % 3 == 0 ? " | " : " ");
            }

            var holder = board.boardHolders[i];
            for (var slot = 0; slot < 4; slot++)
            {
                text.Append(!holder.HasRingWithSize(slot) ? '.' : slot == 0 ? '*' : (char)('0' + holder.rings[slot]!.colorIndex));
            }
        }

        return text.ToString();
    }

    public int AliveRings() => Board.boardHolders.Sum(holder => Enumerable.Range(0, 4).Count(holder.HasRingWithSize));

    /// <summary>
    /// The saved board is the board state's alive rings, the ring objects show the state, and once the frame
    /// ends the store holds that board. Runs the frame.
    /// </summary>
    public void AssertSavedBoardIsTheState()
    {
        AssertSavedBoardIsTheState(Board, PlayerData.GameBoardData);
        Host.Step();
        AssertStoreHoldsTheSavedBoard(PlayerData.GameBoardData, Host.Runtime.Platform.Preferences);
    }

    public static void AssertSavedBoardIsTheState(Board board, GameBoardData saved)
    {
        var state = board.State;
        for (var id = 0; id < 9; id++)
        {
            var holder = board.boardHolders[id];
            for (var slot = 0; slot < 4; slot++)
            {
                var expected = state.HasRing(id, slot) ? state.ColorOf(id, slot) : -1;
                Assert.True(expected == saved.boardHoldersData[id].rings[slot],
                    $"holder {id} slot {slot}: the saved board holds {saved.boardHoldersData[id].rings[slot]}, the state {expected}");
                var ring = holder.rings[slot];
                Assert.True(state.IsOccupied(id, slot) == ring is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true },
                    $"holder {id} slot {slot}: the state says {state.StateOf(id, slot)}, the ring object {(ring == null ? "none" : "is there")}");
                if (ring != null && state.IsOccupied(id, slot))
                {
                    Assert.Equal((state.HasRing(id, slot), state.ColorOf(id, slot), id, slot), (ring.alive, ring.colorIndex, ring.holderId, ring.size));
                }
            }
        }
    }

    public static void AssertStoreHoldsTheSavedBoard(GameBoardData saved, IPreferenceStore store) =>
        Assert.Equal(GameBoardText.Write(saved), store.GetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA));

    /// <summary>What a report shows, as "H@1:0 R@4:w": flows by kind, holder and colour, then removed-ring entries.</summary>
    public string Effects(RemovedRingsInfo info)
    {
        var flows = info.RemovedFlowsInfo.Select(flow => $"{FlowLetter(flow.Flow)}@{flow.HolderId}:{ColorName(flow.Color)}");
        var rings = info.RemovedRings.Select(entry => $"R@{entry.HolderId}:{ColorName(entry.Color)}");
        return string.Join(" ", flows.Concat(rings));
    }

    /// <summary>Lets every fade finish and the faded rings go.</summary>
    public void FinishFades() => Host.AdvanceTime(Ring.FADE_SECONDS + 0.1);

    private static char FlowLetter(RemovedRingsInfo.RemovedRingsFlow flow) => flow switch
    {
        RemovedRingsInfo.RemovedRingsFlow.Horizontal => 'H',
        RemovedRingsInfo.RemovedRingsFlow.Vertical => 'V',
        RemovedRingsInfo.RemovedRingsFlow.SlashDiagonal => 'S',
        _ => 'B',
    };

    private string ColorName(Color color)
    {
        if (color == Color.White)
        {
            return "w";
        }

        var index = Settings.colors.IndexOf(color);
        return index >= 0 ? index.ToString(System.Globalization.CultureInfo.InvariantCulture) : color.ToHex();
    }

    public void Dispose() => Host.Dispose();
}
