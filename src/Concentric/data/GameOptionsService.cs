using Concentric.Core;

namespace Concentric.Data;

/// <summary>Keeps the player's options: sound, music, vibration, dark theme.</summary>
[InjectionAlias(typeof(IGameOptionsService))]
public class GameOptionsService : Service, IGameOptionsService
{
}
