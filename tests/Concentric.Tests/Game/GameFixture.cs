using System.Numerics;
using System.Text.Json;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Tests.Support;

namespace Concentric.Tests.Game;

/// <summary>
/// The whole application on the headless host with the game scene playing: its controller, board and hands,
/// real pointer drags onto holders, and the analytics file as the game wrote it.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private readonly string _folder;
    private bool _ownsFolder = true;

    private GameFixture(HeadlessHost host, string folder)
    {
        Host = host;
        _folder = folder;
        var root = SceneObject.Find(GameScene.ROOT)!;
        Controller = root.GetComponent<GameController>()!;
        Keys = root.GetComponent<KeyboardPlay>()!;
    }

    public HeadlessHost Host { get; }

    public GameController Controller { get; }

    public KeyboardPlay Keys { get; }

    public Board Board => Controller.board;

    public Chip? Chip => Controller.CurrentChip;

    public PlayerDataService Data => (PlayerDataService)App.Get(typeof(PlayerDataService))!;

    public TutorialService Tutorial => (TutorialService)App.Get(typeof(TutorialService))!;

    public GameSettings Settings => App.GetSettings().GameSettings;

    public IPreferenceStore Store => Host.Runtime.Platform.Preferences;

    /// <summary>
    /// Boots a returning player's game: <paramref name="board"/> in the board notation (with the chip as a
    /// tenth token, or none), at <paramref name="level"/>, with the tutorial done unless told otherwise.
    /// </summary>
    public static GameFixture Start(string? board = null, int level = 1, TutorialStage stage = TutorialStage.Done,
        Action<IPreferenceStore>? seed = null)
    {
        var fixture = StartUnsettled(board, level, stage, seed);
        fixture.WaitForChip();
        return fixture;
    }

    /// <summary>As <see cref="Start"/>, without waiting for a chip.</summary>
    public static GameFixture StartUnsettled(string? board = null, int level = 1, TutorialStage stage = TutorialStage.Done,
        Action<IPreferenceStore>? seed = null) =>
        Boot(NewFolder(), h =>
        {
            var store = h.Runtime.Platform.Preferences;
            store.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)stage);
            store.SetInt(PreferenceKeys.PLAYER_LAST_LEVEL, level);
            if (board != null)
            {
                store.SetString(PreferenceKeys.LEVEL_GAME_BOARD_DATA, GameBoardText.Write(SavedBoard(board)));
            }

            seed?.Invoke(store);
        });

    /// <summary>Closes the application and starts it again on the same data folder.</summary>
    public GameFixture Restart()
    {
        _ownsFolder = false;
        Host.Dispose();
        var again = Boot(_folder, null);
        again.WaitForChip();
        return again;
    }

    /// <summary>A newcomer who has only accepted the privacy terms: the tutorial's first board.</summary>
    public static GameFixture StartFresh(string? folder = null, ulong seed = 12345)
    {
        var fixture = Boot(folder ?? NewFolder(), null, seed);
        fixture._ownsFolder = folder == null;
        fixture.WaitForChip();
        return fixture;
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "concentric-game-" + Guid.NewGuid().ToString("N"));

    private static GameFixture Boot(string folder, Action<HeadlessHost>? beforeBoot, ulong seed = 12345) =>
        new(GameHost.StartRunning(beforeBoot, new HeadlessOptions { DataFolder = folder, Seed = seed }), folder);

    /// <summary>A saved board in the board notation, and after the nine holders, optionally the chip.</summary>
    public static GameBoardData SavedBoard(string notation)
    {
        var tokens = notation.Replace("|", " ").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var board = BoardFixture.Parse(string.Join(' ', tokens.Take(9)));
        if (tokens.Length == 10)
        {
            board.spawnChipData = new RingsProgressData { rings = BoardFixture.ParseRecord(tokens[9]) };
        }

        return board;
    }

    public string Notation() => BoardFixture.Notation(Board);

    /// <summary>The offered chip in the notation of one holder.</summary>
    public string ChipNotation() =>
        new(Chip!.rings.Select((ring, slot) => ring == null ? '.' : slot == 0 ? '*' : (char)('0' + ring.colorIndex)).ToArray());

    public Vector2 HolderPoint(int id) => Board.boardHolders[id].SceneObject.Position;

    public Vector2 SpawnPoint => Controller.spawner.Position;

    /// <summary>Steps until a chip is offered at full size and at rest, so that it can be grabbed.</summary>
    public void WaitForChip(int maxFrames = 120) =>
        Host.RunUntil(() => Chip is { } chip && chip.SceneObject.LocalScale.X >= 1f
            && Vector2.Distance(chip.SceneObject.Position, SpawnPoint) < 0.5f, maxFrames, "a chip at rest on the spawn point");

    /// <summary>
    /// A real drag through the router: pressed on the chip, moved in steps a frame apart, released over the
    /// point; <paramref name="everyFrame"/> runs after each frame.
    /// </summary>
    public void Drag(Vector2 to, Action? everyFrame = null, int steps = 8, int holdFrames = 0)
    {
        var from = Chip!.SceneObject.Position;
        Host.Input.PointerDown(0, from);
        Step(everyFrame);
        for (var i = 0; i < holdFrames; i++)
        {
            Step(everyFrame);
        }

        for (var i = 1; i <= steps; i++)
        {
            Host.Input.PointerMove(0, Vector2.Lerp(from, to, i / (float)steps));
            Step(everyFrame);
        }

        Host.Input.PointerUp(0, to);
        Step(everyFrame);
    }

    public void Step(Action? everyFrame = null, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            everyFrame?.Invoke();
        }
    }

    /// <summary>The holders where the offered chip goes now.</summary>
    public List<int> LegalHolders() => Enumerable.Range(0, 9).Where(id =>
        Tutorial.CanPlaceRing(id) && Enumerable.Range(0, 4).All(slot => Chip!.rings[slot] == null || !Board.boardHolders[id].IsOccupied(slot))).ToList();

    /// <summary>
    /// Between frames while a game is on screen: the saved board is the board state's alive rings, the ring
    /// objects show the state, and the store holds that board.
    /// </summary>
    public void AssertSavedBoardIsTheState()
    {
        if (Controller.CurrentGameState == GameController.GameState.Game)
        {
            BoardFixture.AssertSavedBoardIsTheState(Board, Data.GameBoardData);
            BoardFixture.AssertStoreHoldsTheSavedBoard(Data.GameBoardData, Store);
        }
    }

    /// <summary>The app-metrics events written so far: name and parameters as text.</summary>
    public List<(string Name, Dictionary<string, string> Params)> Events() => Events(Host.DataFolder);

    /// <summary>The analytics file's lines as they are, without sending the buffer first: what a kill now would leave.</summary>
    public List<string> WrittenLines()
    {
        var path = Path.Combine(Host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        if (!File.Exists(path))
        {
            return new List<string>();
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }

    public static List<(string Name, Dictionary<string, string> Params)> Events(string dataFolder)
    {
        AppMetricaExt.Instance.SendEventsBuffer();
        var path = Path.Combine(dataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var events = new List<(string, Dictionary<string, string>)>();
        while (reader.ReadLine() is { } line)
        {
            var root = JsonDocument.Parse(line).RootElement;
            var parameters = root.GetProperty("params").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.GetProperty("value").ToString());
            events.Add((root.GetProperty("event").GetString()!, parameters));
        }

        return events;
    }

    /// <summary>Notifications of the given types from now on, with their payloads.</summary>
    public List<(NotificationType Type, NotificationParams? Payload)> Record(params NotificationType[] types)
    {
        var seen = new List<(NotificationType, NotificationParams?)>();
        foreach (var type in types)
        {
            App.Instance.Subscribe(type, (t, p) => seen.Add((t, p)));
        }

        return seen;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
