using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>The chips: random, restored, scripted and universal ones, and what follows a drop.</summary>
public partial class GameController
{
    public void CreateEmptyChip()
    {
        var chip = Chip.Create(Runtime.Templates.Get(_gameSettings.chipTemplate), spawner);
        _currentChip = chip;
        chip.SetDefaultPosition();
        chip.SetDefaultScale();
        chip.OnDrop = _onChipDrop;
        chip.OnCancelDrop = _onChipCancelDrop;
        chip.Init();
    }

    /// <summary>
    /// The saved chip again, or a new random one that is counted, reported and saved. The draws are made
    /// among the sizes that can still go somewhere, so they end even on a board that is already lost.
    /// </summary>
    public void CreateChip(bool fromSavedData, bool rerolled)
    {
        if (fromSavedData && _playerDataService.GameBoardData.spawnChipData is { } saved)
        {
            CreateEmptyChip();
            AddRings(_currentChip!, saved);
            _stageStarted = true;
            if (!FitsSomewhere(_currentChip!))
            {
                LoseOnStuckBoard("the saved chip fits on no holder");
            }

            return;
        }

        var board = this.board;
        var first = RandomSize(size => board.HasEmptyRingsForSize(size));
        if (first == RingsProgressData.EMPTY)
        {
            LoseOnStuckBoard("no ring size has a free slot");
            return;
        }

        CreateEmptyChip();
        var chip = _currentChip!;
        chip.AddRing(first, GetRandomRingColorIndex());
        if (board.HasEmptyBoardHolder() && Rng.Value <= SECOND_RING_CHANCE)
        {
            var second = RandomSize(size => chip.rings[size] == null);
            if (second != RingsProgressData.EMPTY)
            {
                chip.AddRing(second, GetRandomRingColorIndex());
            }
        }

        var record = new RingsProgressData(_gameSettings.numberOfRings);
        for (var slot = 0; slot < record.rings.Length && slot < chip.rings.Length; slot++)
        {
            record.rings[slot] = chip.rings[slot]?.colorIndex ?? RingsProgressData.EMPTY;
        }

        _playerDataService.GameBoardData.spawnChipData = record;
        _playerDataService.ChipsCreated = Saturating.Add(_playerDataService.ChipsCreated, 1);
        _playerDataService.StageTime = 0;
        _stageStarted = true;
        ReportStageStart(chip, rerolled);
        _playerDataService.MarkGameBoardDirty();
    }

    /// <summary>
    /// A scripted chip (the tutorial's): not counted and its start not reported, the saved chip untouched; the drop
    /// that ends the tutorial still finishes a stage, as every later drop does.
    /// </summary>
    public void CreateChip(RingsProgressData ringData)
    {
        CreateEmptyChip();
        AddRings(_currentChip!, ringData);
        _stageStarted = true;
    }

    /// <summary>A chip with one booster ring; the saved chip stays as it was, to come back if the booster is not spent.</summary>
    public void CreateUniversalChip()
    {
        CreateEmptyChip();
        _currentChip!.OnDrop = _onUniversalChipDrop;
        _currentChip.AddRing(0, 0);
    }

    /// <summary>A uniform size from the small one up to the level's largest.</summary>
    public int GetRandomRingSizeIndex() => Rng.Range(1, Level.NumberOfSizes + 1);

    /// <summary>
    /// The colour of the next ring: the level's newest colour once the board has thinned out after a level
    /// change, else any colour but the withheld one, and on a crowded board mostly the colours already on it.
    /// </summary>
    public int GetRandomRingColorIndex()
    {
        var n = Level.NumberOfColors;
        var m = _enterNewColor ? n - 1 : n;
        var rings = board.GetRingsCount();
        if (_enterNewColor && rings <= NEW_COLOR_MAX_RINGS)
        {
            _enterNewColor = false;
            return m;
        }

        if (rings < CROWDED_RINGS)
        {
            return Rng.Range(0, m);
        }

        var colors = board.GetColorsOnBoard();
        if (colors.Count != m && Rng.Value <= 1f - BOARD_COLORS_CHANCE)
        {
            var missing = new List<int>();
            for (var color = 0; color < m; color++)
            {
                if (!colors.Contains(color))
                {
                    missing.Add(color);
                }
            }

            // When every colour below m is on the board (with one above it), there is none to add: stay with the board's.
            if (missing.Count > 0)
            {
                colors = missing;
            }
        }

        return colors[Rng.Range(0, colors.Count)];
    }

    public void OnChipDrop()
    {
        _currentChip = null;
        _soundService.PlaySound(Sounds.RingPlaced, false, true, 1f);
        if (_tutorialService.CompleteStage() != TutorialStage.Done)
        {
            CreateTutorialScenario();
            return;
        }

        if (board.CheckLoose(Level.NumberOfSizes))
        {
            FinishStage(RESULT_LOSE);
            Lose();
            return;
        }

        FinishStage(STAGE_DROPPED);
        CreateChip(false, false);
    }

    public void OnChipCancelDrop()
    {
        _soundService.PlaySound(Sounds.DropRefused, false, false, 1f);
        _currentChip?.SetDefaultPosition();
    }

    public void OnUniversalChipDrop()
    {
        board.DeselectBooster(Booster.UniversalColor);
        OnBoosterUsed(Booster.UniversalColor);
        OnChipDrop();
    }

    private static void AddRings(Chip chip, RingsProgressData data)
    {
        for (var slot = 0; slot < data.rings.Length && slot < chip.rings.Length; slot++)
        {
            chip.AddRing(slot, data.rings[slot]);
        }
    }

    /// <summary>
    /// A uniform choice among the sizes of the level that pass the test: the same as drawing sizes until one
    /// passes, but it ends, with none when no size passes.
    /// </summary>
    private int RandomSize(Func<int, bool> passes)
    {
        var sizes = Level.NumberOfSizes;
        var count = 0;
        for (var size = 1; size <= sizes; size++)
        {
            count += passes(size) ? 1 : 0;
        }

        if (count == 0)
        {
            return RingsProgressData.EMPTY;
        }

        var pick = count == sizes ? GetRandomRingSizeIndex() - 1 : Rng.Range(0, count);
        for (var size = 1; size <= sizes; size++)
        {
            if (passes(size) && pick-- == 0)
            {
                return size;
            }
        }

        return RingsProgressData.EMPTY;
    }

    private bool FitsSomewhere(Chip chip)
    {
        foreach (var holder in board.boardHolders)
        {
            if (holder.Placeable(chip))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A saved board that cannot go on (edited by hand, or from another level list) is lost rather than left stuck.</summary>
    private void LoseOnStuckBoard(string why)
    {
        LogWarning("The board cannot go on: " + why + "; the game is lost.");
        FinishStage(RESULT_LOSE);
        Lose();
    }

    private void FinishStage(string result)
    {
        if (_stageStarted)
        {
            _stageStarted = false;
            ReportStageFinish(result);
        }
    }

    private static void LogWarning(string message) => App.LogWarning("[GameController] " + message);
}
