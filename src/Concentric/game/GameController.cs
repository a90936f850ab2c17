using System.Text.Json.Serialization;
using Concentric.Core;

namespace Concentric.Game;

/// <summary>The game flow. Its enumerations are shared: preference keys and payloads use them by name.</summary>
public class GameController : DIBehaviour
{
    public enum GameState
    {
        Loader = 0,
        Menu = 1,
        Game = 2,
        Replay = 3,
        Lose = 4,
    }

    /// <summary>Stored and authored by name, so that reordering cannot remap a saved booster.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<Booster>))]
    public enum Booster
    {
        Reroll = 0,
        RemoveColor = 1,
        UniversalColor = 2,
        Hammer = 3,
    }
}
