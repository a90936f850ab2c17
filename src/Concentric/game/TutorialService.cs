using Concentric.Core;

namespace Concentric.Game;

/// <summary>Runs the tutorial's stages.</summary>
[InjectionAlias(typeof(ITutorialService))]
public class TutorialService : Service, ITutorialService
{
}
