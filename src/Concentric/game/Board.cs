using System.Collections;
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Game;

/// <summary>
/// The 3 × 3 board. After a drop it evaluates the holder that received the rings: a holder full of one
/// colour is emptied, and every line through it with a ring of one colour in each of its three holders
/// loses that colour. A booster ring counts as every colour on lines.
/// </summary>
public class Board : DIBehaviour
{
    [Inject] private GameSettings _gameSettings = null!;
    [Inject] private IPlayerDataService _playerDataService = null!;

    private readonly int _width = BoardState.WIDTH;
    private readonly RemovedRingsInfo _info = new();
    private readonly DropResult _single = new();
    private BoardState? _state;
    private bool _removingColor;

    /// <summary>The nine holders in scene order; the index becomes each holder's Id.</summary>
    public BoardHolder[] boardHolders = Array.Empty<BoardHolder>();

    /// <summary>Told of every evaluation, before any ring is removed; the game flow scores it.</summary>
    public Action<RemovedRingsInfo>? OnRingsAmountRemoved;

    public int lastPlacedHolderIndex;

    private GameController.Booster _selectedBooster;
    private Action<BoardHolder>? _holderSelectedCallback;
    private bool _isBoosterSelected;

    /// <summary>The shared parent the ring visuals shake under while the Hammer waits; its fader pulses instead with reduced motion.</summary>
    public SceneObject? _shakeTransform;

    public RingShakeSettings _shakeSettings = new(8f, 0.05f);

    [Inject] private IGameOptionsService _gameOptionsService = null!;
    private TaskHandle? _shakeTask;

    /// <summary>The lowest the rings fade to in a reduced-motion pulse, and the seconds of one pulse.</summary>
    public const float PULSE_ALPHA = 0.45f;
    public const float PULSE_SECONDS = 0.8f;

    /// <summary>The booster waiting for the player, when <see cref="IsBoosterSelected"/>.</summary>
    public GameController.Booster SelectedBooster => _selectedBooster;

    /// <summary>A booster waits for the player to pick a holder or to drop the universal chip.</summary>
    public bool IsBoosterSelected => _isBoosterSelected;

    /// <summary>The rings of the board; the holders' ring objects show it.</summary>
    public BoardState State => _state ??= CreateState();

    /// <summary>Rebuilds every holder's rings from the saved board; run at every game start.</summary>
    public void Init()
    {
        var state = State;
        for (var i = 0; i < boardHolders.Length; i++)
        {
            var holder = boardHolders[i];
            holder.Init(i, state);
            holder.OnAddNewRings = OnAddNewRings;
            holder.OnHolderClick = OnHolderButtonClick;
        }

        for (var x = 0; x < _width; x++)
        {
            for (var y = 0; y < _width; y++)
            {
                var holder = boardHolders[x + y * _width];
                holder.x = x;
                holder.y = y;
            }
        }

        state.Load();
    }

    // The fades of removed rings run on game time, with the board.
    protected override void Update() => _state?.Advance(Time.DeltaTime);

    private BoardState CreateState()
    {
        var state = new BoardState(_gameSettings.numberOfRings, () => _playerDataService.GameBoardData);
        state.RingPlaced += (holder, slot, color) => boardHolders[holder].ShowRing(slot, color);
        state.RingRemoved += (holder, slot) => boardHolders[holder].rings[slot]?.Remove();
        state.RingGone += (holder, slot) => boardHolders[holder].rings[slot]?.Discard();
        state.RingsRemoved += Report;
        state.Changed += _playerDataService.MarkGameBoardDirty;
        return state;
    }

    /// <summary>A tap on a holder matters only while a booster waits for one with a callback (the Hammer).</summary>
    public void OnHolderButtonClick(int holderId)
    {
        if (!_isBoosterSelected || _holderSelectedCallback == null)
        {
            return;
        }

        Dispatch(NotificationType.UnblockBoosterPanel, NotificationParams.Get(_selectedBooster));
        HandleBoosterSelection(false, _selectedBooster);
        _holderSelectedCallback(boardHolders[holderId]);
        _holderSelectedCallback = null;
        _isBoosterSelected = false;
    }

    /// <summary>Starts waiting for a holder; a second click on the booster cancels instead.</summary>
    public void SelectHolder(Action<BoardHolder>? onSelected, GameController.Booster boosterType, bool blockChip)
    {
        if (_isBoosterSelected)
        {
            DeselectBooster(boosterType);
            return;
        }

        Dispatch(NotificationType.BlockBoosterPanel, NotificationParams.Get(new Pair<GameController.Booster, bool>(boosterType, blockChip)));
        HandleBoosterSelection(true, boosterType);
        _holderSelectedCallback = onSelected;
        _selectedBooster = boosterType;
        _isBoosterSelected = true;
    }

    public void DeselectBooster(GameController.Booster boosterType)
    {
        Dispatch(NotificationType.UnblockBoosterPanel, NotificationParams.Get(boosterType));
        HandleBoosterSelection(false, boosterType);
        _holderSelectedCallback = null;
        _isBoosterSelected = false;
    }

    /// <summary>The universal ring lights every holder it may go to; the Hammer shakes the rings.</summary>
    public void HandleBoosterSelection(bool selected, GameController.Booster boosterType)
    {
        switch (boosterType)
        {
            case GameController.Booster.UniversalColor:
                HighlightHolders(selected);
                break;
            case GameController.Booster.Hammer:
                ShakeHolders(selected);
                break;
        }
    }

    /// <summary>Moves every holder's rings under the shared shake parent and shakes it, or puts them back still.</summary>
    public void ShakeHolders(bool state)
    {
        if (_shakeTransform == null)
        {
            return;
        }

        foreach (var holder in boardHolders)
        {
            holder.SetParent(state ? _shakeTransform : null);
        }

        StopTask(_shakeTask);
        _shakeTask = null;
        if (state)
        {
            _shakeTask = StartTask(_gameOptionsService.ReducedMotion ? Pulse(_shakeTransform) : Shake(_shakeTransform, _shakeSettings));
            return;
        }

        _shakeTransform.AnchoredPosition = Vector2.Zero;
        if (_shakeTransform.GetComponent<GroupFader>() is { } fader)
        {
            fader.Alpha = 1f;
        }
    }

    /// <summary>A new random offset within the shake's strength every vibrato seconds, until stopped.</summary>
    public static IEnumerator Shake(SceneObject target, RingShakeSettings settings)
    {
        var wait = new WaitGameSeconds(settings.Vibrato);
        var random = target.Runtime.Random;
        while (true)
        {
            var point = RandomInUnitCircle(random);
            target.AnchoredPosition = point * settings.Strength;
            yield return wait;
        }
    }

    /// <summary>With reduced motion the rings stay put and fade down and back instead, until stopped.</summary>
    private static IEnumerator Pulse(SceneObject target)
    {
        var fader = target.GetComponent<GroupFader>() ?? target.AddComponent<GroupFader>();
        var start = Time.GameTime;
        while (true)
        {
            var phase = (Time.GameTime - start) / PULSE_SECONDS % 1f;
            var depth = 1f - MathF.Abs(1f - 2f * phase);
            fader.Alpha = 1f - (1f - PULSE_ALPHA) * depth;
            yield return null;
        }
    }

    private static Vector2 RandomInUnitCircle(RandomSource random)
    {
        var angle = random.Value * MathF.PI * 2f;
        var radius = MathF.Sqrt(random.Value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    public void HighlightHolders(bool state)
    {
        foreach (var holder in boardHolders)
        {
            holder.SetHolderVFX(state);
        }
    }

    public BoardHolder GetBoardHolder(int x, int y) => boardHolders[x + y * _width];

    /// <summary>Some holder has no alive ring at all; a booster ring alone makes a holder not empty.</summary>
    public bool HasEmptyBoardHolder() => State.HasEmptyBoardHolder();

    public bool HasEmptyRingsForSize(int size) => State.HasEmptyRingsForSize(size);

    public int GetRingsCount() => State.GetRingsCount();

    /// <summary>The distinct colours of alive small, medium and large rings, in the order first met.</summary>
    public List<int> GetColorsOnBoard() => State.GetColorsOnBoard();

    /// <summary>Removes the visuals and keeps the saved board, so that the next game start rebuilds it.</summary>
    public void Clear()
    {
        // A board not built yet has nothing to clear.
        for (var holder = 0; holder < boardHolders.Length; holder++)
        {
            State.ClearVisible(holder);
        }
    }

    /// <summary>Empties one holder in the saved board and on screen.</summary>
    public void ClearHolder(BoardHolder holder) => State.ClearHolder(holder.Id);

    public void HighlightPlaceableHolders(bool state, Chip chip)
    {
        foreach (var holder in boardHolders)
        {
            if (state && !holder.IsHighlighted && holder.Placeable(chip))
            {
                holder.SetHighlighted(true);
            }
            else if (!state && holder.IsHighlighted)
            {
                holder.SetHighlighted(false);
            }
        }
    }

    /// <summary>The evaluation of the holder that just received a chip; its result is reported before any ring goes.</summary>
    public void OnAddNewRings(BoardHolder boardHolder)
    {
        lastPlacedHolderIndex = boardHolder.Id;
        State.Evaluate(boardHolder.Id, NumberOfColors());
    }

    /// <summary>A holder whose small, medium and large rings share one colour is emptied, booster ring included.</summary>
    public void CheckChipFill(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        _single.Clear(boardHolder.Id);
        State.CheckChipFill(boardHolder.Id, _single);
        Append(_single, list, removedRingsInfo);
    }

    public void CheckRow(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        _single.Clear(boardHolder.Id);
        State.CheckRow(boardHolder.Id, NumberOfColors(), _single);
        Append(_single, list, removedRingsInfo);
    }

    public void CheckCol(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        _single.Clear(boardHolder.Id);
        State.CheckCol(boardHolder.Id, NumberOfColors(), _single);
        Append(_single, list, removedRingsInfo);
    }

    public void CheckRightDiag(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        _single.Clear(boardHolder.Id);
        State.CheckRightDiag(NumberOfColors(), _single);
        Append(_single, list, removedRingsInfo);
    }

    public void CheckLeftDiag(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        _single.Clear(boardHolder.Id);
        State.CheckLeftDiag(NumberOfColors(), _single);
        Append(_single, list, removedRingsInfo);
    }

    /// <summary>Empties the ring's slot in the saved board and starts its fade.</summary>
    public void RemoveRing(Ring ring) => State.RemoveRing(ring.holderId, ring.size);

    /// <summary>The RemoveColor booster: every alive ring of the most frequent colour goes, booster rings included.</summary>
    public void RemoveColor()
    {
        _removingColor = true;
        try
        {
            State.RemoveColor();
        }
        finally
        {
            _removingColor = false;
        }
    }

    /// <summary>Lost when every holder has an alive ring in each of the level's sizes.</summary>
    public bool CheckLoose(int levelRingsCount) => State.CheckLoose(levelRingsCount);

    /// <summary>The state's result in the rings on screen: their places and colours make the report the effects draw.</summary>
    private void Report(DropResult result)
    {
        // A colour removed by the booster is reported in a record of its own, and its rings go white.
        var info = _removingColor ? new RemovedRingsInfo() : _info;
        info.Clear();
        for (var i = 0; i < result.RingCount; i++)
        {
            var (holder, slot) = result.RingAt(i);
            var ring = boardHolders[holder].rings[slot]!;
            if (_removingColor)
            {
                ring.color = Color.White;
            }

            info.AddRemovedRing(ring);
        }

        for (var i = 0; i < result.LineCount; i++)
        {
            var line = result.LineAt(i);
            info.AddRemovedFlow(line.Flow, boardHolders[line.Holder].rings[line.Slot]!, line.Special);
        }

        info.RemovedRingsAmount = result.RemovedCount;
        OnRingsAmountRemoved?.Invoke(info);
    }

    private void Append(DropResult result, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        for (var i = 0; i < result.RemovedCount; i++)
        {
            var (holder, slot) = result.RemovedAt(i);
            list.Add(boardHolders[holder].rings[slot]!);
        }

        for (var i = 0; i < result.RingCount; i++)
        {
            var (holder, slot) = result.RingAt(i);
            removedRingsInfo.AddRemovedRing(boardHolders[holder].rings[slot]!);
        }

        for (var i = 0; i < result.LineCount; i++)
        {
            var line = result.LineAt(i);
            removedRingsInfo.AddRemovedFlow(line.Flow, boardHolders[line.Holder].rings[line.Slot]!, line.Special);
        }
    }

    private int NumberOfColors()
    {
        var config = _playerDataService.LevelConfig ?? _gameSettings.GetLevelConfigByLevelNumber(_playerDataService.LevelNumber);
        return config?.NumberOfColors ?? _gameSettings.colors.Count;
    }
}
