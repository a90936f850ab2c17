using Concentric.Content;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Core;

/// <summary>What the program runs before the first scene: the content, the integration root, then the application root.</summary>
public static class GameStartup
{
    public static void Boot(EngineRuntime runtime) => Boot(runtime, Scenes.PRELOADER);

    /// <summary>Opens <paramref name="initialScene"/> as the platform would, then creates the root.</summary>
    public static void Boot(EngineRuntime runtime, int initialScene)
    {
        ContentCatalog.Register(runtime);
        runtime.Scenes.OpenInitial(initialScene);
        IntegrationSubsystem.Initialize();
        App.Initialize();
    }
}
