using System.Collections;
using System.Numerics;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Utils;
using Flow = Concentric.Game.RemovedRingsInfo.RemovedRingsFlow;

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

    private readonly int _width = 3;
    private readonly List<Ring> _collection = new();
    private readonly List<Ring> _removal = new();
    private readonly BoardHolder[] _line = new BoardHolder[3];
    private readonly bool[] _contributed = new bool[3];
    private readonly RemovedRingsInfo _info = new();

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

    /// <summary>Rebuilds every holder's rings from the saved board; run at every game start.</summary>
    public void Init()
    {
        for (var i = 0; i < boardHolders.Length; i++)
        {
            var holder = boardHolders[i];
            holder.Init(i);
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
    public bool HasEmptyBoardHolder()
    {
        foreach (var holder in boardHolders)
        {
            if (!holder.HasRingWithSize(0) && holder.IsEmpty())
            {
                return true;
            }
        }

        return false;
    }

    public bool HasEmptyRingsForSize(int size)
    {
        foreach (var holder in boardHolders)
        {
            if (!holder.HasRingWithSize(size))
            {
                return true;
            }
        }

        return false;
    }

    public int GetRingsCount()
    {
        var count = 0;
        foreach (var holder in boardHolders)
        {
            count += holder.RingsCount();
        }

        return count;
    }

    /// <summary>The distinct colours of alive small, medium and large rings, in the order first met.</summary>
    public List<int> GetColorsOnBoard()
    {
        var colors = new List<int>();
        foreach (var holder in boardHolders)
        {
            for (var size = 1; size < holder.rings.Length; size++)
            {
                if (holder.HasRingWithSize(size) && !colors.Contains(holder.rings[size]!.colorIndex))
                {
                    colors.Add(holder.rings[size]!.colorIndex);
                }
            }
        }

        return colors;
    }

    /// <summary>Removes the visuals and keeps the saved board, so that the next game start rebuilds it.</summary>
    public void Clear()
    {
        foreach (var holder in boardHolders)
        {
            holder.Clear();
        }
    }

    /// <summary>Empties one holder in the saved board and on screen; the caller saves.</summary>
    public void ClearHolder(BoardHolder holder)
    {
        Array.Fill(_playerDataService.GameBoardData.boardHoldersData[holder.Id].rings, RingsProgressData.EMPTY);
        holder.Clear();
    }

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

    /// <summary>The evaluation of the holder that just received a chip.</summary>
    public void OnAddNewRings(BoardHolder boardHolder)
    {
        lastPlacedHolderIndex = boardHolder.Id;
        _removal.Clear();
        var info = _info;
        info.Clear();
        CheckChipFill(boardHolder, _removal, info);
        CheckRow(boardHolder, _removal, info);
        CheckCol(boardHolder, _removal, info);
        if (boardHolder.x == boardHolder.y)
        {
            CheckRightDiag(boardHolder, _removal, info);
        }

        if (_width - 1 - boardHolder.x == boardHolder.y)
        {
            CheckLeftDiag(boardHolder, _removal, info);
        }

        KeepFirstOccurrences(_removal);
        info.RemovedRingsAmount = _removal.Count;
        OnRingsAmountRemoved?.Invoke(info);
        foreach (var ring in _removal)
        {
            RemoveRing(ring);
        }

        _removal.Clear();
        _playerDataService.SaveGameBoardData();
    }

    /// <summary>A holder whose small, medium and large rings share one colour is emptied, booster ring included.</summary>
    public void CheckChipFill(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        var rings = boardHolder.rings;
        if (rings.Length < 4 || !boardHolder.IsOccupied(1) || !boardHolder.IsOccupied(2) || !boardHolder.IsOccupied(3))
        {
            return;
        }

        var color = rings[1]!.colorIndex;
        if (rings[2]!.colorIndex != color || rings[3]!.colorIndex != color)
        {
            return;
        }

        for (var slot = 0; slot < rings.Length; slot++)
        {
            if (boardHolder.IsOccupied(slot))
            {
                list.Add(rings[slot]!);
                removedRingsInfo.AddRemovedRing(rings[slot]!);
            }
        }
    }

    public void CheckRow(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        for (var i = 0; i < _width; i++)
        {
            _line[i] = GetBoardHolder(i, boardHolder.y);
        }

        CheckLine(Flow.Horizontal, _width / 2, list, removedRingsInfo);
    }

    public void CheckCol(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        for (var i = 0; i < _width; i++)
        {
            _line[i] = GetBoardHolder(boardHolder.x, i);
        }

        CheckLine(Flow.Vertical, 0, list, removedRingsInfo);
    }

    public void CheckRightDiag(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        for (var i = 0; i < _width; i++)
        {
            _line[i] = GetBoardHolder(i, i);
        }

        CheckLine(Flow.SlashDiagonal, 0, list, removedRingsInfo);
    }

    public void CheckLeftDiag(BoardHolder boardHolder, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        for (var i = 0; i < _width; i++)
        {
            _line[i] = GetBoardHolder(_width - 1 - i, i);
        }

        CheckLine(Flow.BackSlashDiagonal, 0, list, removedRingsInfo);
    }

    /// <summary>For each colour of the level, the line matches when each of its holders gives at least one ring.</summary>
    private void CheckLine(Flow flow, int representative, List<Ring> list, RemovedRingsInfo removedRingsInfo)
    {
        var colors = NumberOfColors();
        for (var color = 0; color < colors; color++)
        {
            _collection.Clear();
            var special = false;
            for (var h = 0; h < _line.Length; h++)
            {
                var holder = _line[h];
                _contributed[h] = false;
                for (var slot = 0; slot < holder.rings.Length; slot++)
                {
                    if (holder.HasRingWithSize(slot) && (slot == 0 || holder.rings[slot]!.colorIndex == color))
                    {
                        _collection.Add(holder.rings[slot]!);
                        _contributed[h] = true;
                        special |= slot == 0;
                    }
                }
            }

            if (_contributed[0] && _contributed[1] && _contributed[2])
            {
                list.AddRange(_collection);
                removedRingsInfo.AddRemovedFlow(flow, _collection[representative], special);
            }
        }

        _collection.Clear();
    }

    /// <summary>Empties the ring's slot in the saved board and starts its fade. The caller saves.</summary>
    public void RemoveRing(Ring ring)
    {
        _playerDataService.GameBoardData.boardHoldersData[ring.holderId].rings[ring.size] = RingsProgressData.EMPTY;
        ring.Remove();
    }

    /// <summary>The RemoveColor booster: every alive ring of the most frequent colour goes, booster rings included.</summary>
    public void RemoveColor()
    {
        var rings = new List<Ring>();
        foreach (var holder in boardHolders)
        {
            for (var slot = 0; slot < holder.rings.Length; slot++)
            {
                if (holder.HasRingWithSize(slot))
                {
                    rings.Add(holder.rings[slot]!);
                }
            }
        }

        if (rings.Count == 0)
        {
            return;
        }

        // GroupBy keeps groups in the order their first ring was met, so a tie goes to the earliest colour.
        var chosen = rings.GroupBy(ring => ring.colorIndex).Aggregate((best, next) => next.Count() > best.Count() ? next : best).Key;
        var info = new RemovedRingsInfo();
        foreach (var ring in rings)
        {
            if (ring.colorIndex != chosen)
            {
                continue;
            }

            ring.color = Color.White;
            info.AddRemovedRing(ring);
            RemoveRing(ring);
            info.RemovedRingsAmount++;
        }

        OnRingsAmountRemoved?.Invoke(info);
        _playerDataService.SaveGameBoardData();
    }

    /// <summary>Lost when every holder has an alive ring in each of the level's sizes.</summary>
    public bool CheckLoose(int levelRingsCount)
    {
        foreach (var holder in boardHolders)
        {
            for (var size = 1; size <= levelRingsCount; size++)
            {
                if (!holder.HasRingWithSize(size))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private int NumberOfColors()
    {
        var config = _playerDataService.LevelConfig ?? _gameSettings.GetLevelConfigByLevelNumber(_playerDataService.LevelNumber);
        return config?.NumberOfColors ?? _gameSettings.colors.Count;
    }

    private static void KeepFirstOccurrences(List<Ring> rings)
    {
        var kept = 0;
        for (var i = 0; i < rings.Count; i++)
        {
            var seen = false;
            for (var j = 0; j < kept; j++)
            {
                if (ReferenceEquals(rings[j], rings[i]))
                {
                    seen = true;
                    break;
                }
            }

            if (!seen)
            {
                rings[kept++] = rings[i];
            }
        }

        rings.RemoveRange(kept, rings.Count - kept);
    }
}
