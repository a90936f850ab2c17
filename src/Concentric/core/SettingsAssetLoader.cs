using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Concentric.Audio;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Core;

/// <summary>
/// Reads the authored settings assets, one JSON file per kind under content/settings. A file that does
/// not parse is kept aside, reported, and left out, so that its kind gets its defaults; one that holds
/// null or anything but an object is reported as an error.
/// </summary>
public static class SettingsAssetLoader
{
    public const string FOLDER = "settings";

    public static readonly Type[] Kinds =
    {
        typeof(ApplicationSettings), typeof(GameSettings), typeof(UiSystemSettingsAsset), typeof(TutorialSettings),
        typeof(GameAudioSettings), typeof(LocalNotificationSettings), typeof(SoundSettings), typeof(VFXSettings),
    };

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new FiniteFloatConverter(), new FiniteDoubleConverter() },
        // The settings types from their build-time description; any other type by reflection.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static List<ISettings> LoadAuthored(EngineRuntime runtime)
    {
        var result = new List<ISettings>();
        foreach (var kind in Kinds)
        {
            var path = FOLDER + "/" + kind.Name;
            var text = runtime.Resources.LoadText(path);
            if (text == null)
            {
                continue;
            }

            // A file of null, or of anything but one object, is a mistake to name, not the kind's defaults.
            if (OutsideText.RootKind(text) is { } root && root != JsonValueKind.Object)
            {
                var kept = DamagedText.KeepAside(runtime.Platform.DataFolder, "content-" + kind.Name, text);
                Log.Error($"Settings file '{path}.json' holds {OutsideText.KindName(root)} instead of an object; using the defaults of {kind.Name}. A copy is at '{kept}'.");
                continue;
            }

            var parsed = Parse(text, kind, out var problem);
            if (parsed is ISettings settings)
            {
                result.Add(settings);
            }
            else if (problem != null)
            {
                var copy = DamagedText.KeepAside(runtime.Platform.DataFolder, "content-" + kind.Name, text);
                Log.Warning($"Settings file '{path}.json' does not parse ({problem}); using the defaults of {kind.Name}. A copy is at '{copy}'.");
            }
        }

        return result;
    }

    /// <summary>The settings of <paramref name="kind"/> in the text, or none with the reason when it does not parse.</summary>
    public static object? Parse(string text, Type kind, out string? problem)
    {
        problem = null;
        try
        {
            return JsonSerializer.Deserialize(text, kind, JsonOptions);
        }
        catch (Exception exception) when (OutsideText.IsDamage(exception))
        {
            problem = exception.Message;
            return null;
        }
    }
}
