using System.Text.Json;
using System.Text.Json.Serialization;
using Concentric.Audio;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Core;

/// <summary>
/// The settings files' types described at build time: reading them at start-up then needs no
/// reflection, which cost a large share of the boot. The options match <see cref="SettingsAssetLoader.JsonOptions"/>.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(ApplicationSettings))]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(UiSystemSettingsAsset))]
[JsonSerializable(typeof(TutorialSettings))]
[JsonSerializable(typeof(GameAudioSettings))]
[JsonSerializable(typeof(LocalNotificationSettings))]
[JsonSerializable(typeof(SoundSettings))]
[JsonSerializable(typeof(VFXSettings))]
[JsonSerializable(typeof(IntegrationSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
