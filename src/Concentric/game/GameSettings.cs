using Concentric.Core;

namespace Concentric.Game;

/// <summary>The puzzle's tunable data: colours, templates, boosters and levels.</summary>
public class GameSettings : ISettings
{
    /// <summary>Name of the start-up loader's template; none leaves start-up without a loader.</summary>
    public string? loader;
}
