using Concentric.Core;

namespace Concentric.UI;

/// <summary>Loads the game scene.</summary>
[InjectionAlias(typeof(ILevelLoaderService))]
public class LevelLoaderService : Service, ILevelLoaderService
{
}
