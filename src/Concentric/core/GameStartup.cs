using System.Text.Json;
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

    /// <summary>
    /// Reads the settings files the boot reads, each on a worker and from a store of its own, and drops
    /// what it read: the JSON reader then knows their types when the boot needs them. Changes nothing
    /// in any game; a host runs it beside something slow, such as opening its window.
    /// </summary>
    public static void WarmUp(string? contentRoot)
    {
        var files = SettingsAssetLoader.Kinds.Select(kind => (Path: SettingsAssetLoader.FOLDER + "/" + kind.Name, Type: kind))
            .Append((Path: IntegrationSubsystem.SETTINGS_RESOURCE, Type: typeof(IntegrationSettings)));
        Parallel.ForEach(files, file =>
        {
            var text = new ResourceStore(contentRoot).LoadText(file.Path);
            try
            {
                _ = text == null ? null : JsonSerializer.Deserialize(text, file.Type, SettingsAssetLoader.JsonOptions);
            }
            catch (JsonException)
            {
                // The boot reads it again and reports it.
            }
        });
    }
}
