using Concentric.Core;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The scenes and templates of the game.</summary>
public static class ContentCatalog
{
    public const string LOADER_TEMPLATE = "GameLoader";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition(Scenes.PRELOADER, "Preloader", BuildStartScene));
        runtime.Scenes.Register(new SceneDefinition(Scenes.GAME, "Game", GameScene.Build));
        runtime.Templates.Register(LOADER_TEMPLATE, () =>
        {
            var loader = new SceneObject("GameLoader");
            loader.AddComponent<GameLoader>();
            return loader;
        });
        BoardTemplates.Register(runtime);
        TutorialTemplates.Register(runtime);
    }

    /// <summary>The first scene carries the authored settings.</summary>
    private static void BuildStartScene(Scene scene)
    {
        var settings = new SceneObject(App.SETTINGS_OBJECT_NAME).AddComponent<SettingsContainer>();
        settings.allSettings = SettingsAssetLoader.LoadAuthored(settings.Runtime);
    }
}
