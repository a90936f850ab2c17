/*
 * Fills the runtime's registries with two scenes and, through the Register method of each template
 * class, with everything the scenes instantiate by name. The scene builders are handed over as
 * methods, so Register itself does not call them; BuildStartScene makes the preloader's objects
 * only when it is invoked.
 */
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The scenes and templates of the game.</summary>
public static class ContentCatalog
{
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition(Scenes.PRELOADER, "Preloader", BuildStartScene));
        runtime.Scenes.Register(new SceneDefinition(Scenes.GAME, "Game", GameScene.Build));
        BoardTemplates.Register(runtime);
        TutorialTemplates.Register(runtime);
        ViewTemplates.Register(runtime);
        DialogTemplates.Register(runtime);
        HouseAdViews.Register(runtime);
        StartupTemplates.Register(runtime);
        IconSprites.Register(runtime);
        HudTemplates.Register(runtime);
        ScreenTemplates.Register(runtime);
        DebugTemplates.Register(runtime);
        SettingsDialogTemplates.Register(runtime);
        PlayDialogTemplates.Register(runtime);
        VfxTemplates.Register(runtime);
    }

    /// <summary>The first scene carries the authored settings.</summary>
    private static void BuildStartScene(Scene scene)
    {
        // The container has to exist before its settings are loaded, because LoadAuthored takes
        // the runtime from it.
        var settings = new SceneObject(App.SETTINGS_OBJECT_NAME).AddComponent<SettingsContainer>();
        settings.allSettings = SettingsAssetLoader.LoadAuthored(settings.Runtime);
        DebugTools.Create();
    }
}
