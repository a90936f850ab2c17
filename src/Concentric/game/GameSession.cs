using Concentric.Data;

namespace Concentric.Game;

/// <summary>
/// The scoring of one game, with no scene behind it: every removing drop scores its rings times a combo that
/// grows by one with each removing drop in a row and ends with a drop that removes nothing; it counts the
/// move, the level progress and the destruction in the player's data (whose writes publish the bus
/// notifications), and spends boosters. The effects, sounds, dialogs and reports listen to its events;
/// they must not score again while it tells them.
/// </summary>
public sealed class GameSession
{
    private readonly IPlayerDataService _data;
    private bool _telling;

    public GameSession(IPlayerDataService data)
    {
        _data = data;
    }

    /// <summary>A drop removed rings: how many, and the combo multiplier they were scored with.</summary>
    public event Action<int, int>? Scored;

    /// <summary>A drop removed nothing, and the combo is back to one.</summary>
    public event Action? ComboEnded;

    /// <summary>A booster's effect happened and one booster was spent.</summary>
    public event Action<GameController.Booster>? BoosterUsed;

    /// <summary>What the next removing drop's rings are multiplied by.</summary>
    public int ComboMultiplier { get; private set; } = 1;

    /// <summary>A new game, or the same one shown again: the combo starts at one.</summary>
    public void Start() => ComboMultiplier = 1;

    /// <summary>Scores one evaluation of the board.</summary>
    public void Score(int removedRings)
    {
        EnsureQuiet();
        _data.PlayerMoves = Saturating.Add(_data.PlayerMoves, 1);
        if (removedRings == 0)
        {
            ComboMultiplier = 1;
            Tell(ComboEnded);
            return;
        }

        var combo = ComboMultiplier;
        _data.PlayerScore = Saturating.Add(_data.PlayerScore, Saturating.Multiply(removedRings, combo));
        _data.LevelProgress = Saturating.Add(_data.LevelProgress, 1);
        _data.TotalDestroys = Saturating.Add(_data.TotalDestroys, 1);
        ComboMultiplier = combo + 1;
        if (Scored is { } scored)
        {
            _telling = true;
            try
            {
                scored(removedRings, combo);
            }
            finally
            {
                _telling = false;
            }
        }
    }

    /// <summary>A booster's effect happened: it is reported, then one is spent.</summary>
    public void UseBooster(GameController.Booster booster)
    {
        EnsureQuiet();
        if (BoosterUsed is { } used)
        {
            _telling = true;
            try
            {
                used(booster);
            }
            finally
            {
                _telling = false;
            }
        }

        _data.AddBooster(booster, -1);
    }

    private void Tell(Action? listeners)
    {
        if (listeners == null)
        {
            return;
        }

        _telling = true;
        try
        {
            listeners();
        }
        finally
        {
            _telling = false;
        }
    }

    private void EnsureQuiet()
    {
        if (_telling)
        {
            throw new InvalidOperationException("The game was scored again while it was telling its listeners of a score.");
        }
    }
}
