using Concentric.Core;

namespace Concentric.Data;

/// <summary>Keeps the player's progress and the saved board.</summary>
[InjectionAlias(typeof(IPlayerDataService))]
public class PlayerDataService : Service, IPlayerDataService
{
}
