using System.Text.Json;
using System.Text.Json.Serialization;

namespace Concentric.Data;

/// <summary>
/// The player's four switches, stored as compact JSON under "game_options". The desktop's own options
/// (volumes, reduced motion, colour symbols) are written only when they differ from their defaults, so a file of the four
/// switches alone stays as it was.
/// </summary>
public class GameOptions
{
    public bool Sound { get; set; } = true;

    public bool Music { get; set; } = true;

    public bool Vibration { get; set; } = true;

    public bool DarkMode { get; set; }

    public const int MAX_VOLUME = 100;

    /// <summary>Sound effects' volume in percent, 0 to 100.</summary>
    [JsonIgnore]
    public int SoundVolume { get => _soundVolume; set => _soundVolume = Math.Clamp(value, 0, MAX_VOLUME); }

    /// <summary>Music volume in percent, 0 to 100.</summary>
    [JsonIgnore]
    public int MusicVolume { get => _musicVolume; set => _musicVolume = Math.Clamp(value, 0, MAX_VOLUME); }

    /// <summary>Shakes and bursts become short fades.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ReducedMotion { get; set; }

    /// <summary>The local usage statistics (the two analytics journals) are kept; on unless the player turned them off.</summary>
    [JsonIgnore]
    public bool UsageStatistics { get; set; } = true;

    /// <summary>Every ring colour also carries its own small mark, so that colour is not the only cue.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool ColorSymbols { get; set; }

    private int _soundVolume = MAX_VOLUME;
    private int _musicVolume = MAX_VOLUME;

    // Full volume is the default and is not written; a stored value out of range is clamped.
    [JsonInclude]
    [JsonPropertyName(nameof(SoundVolume))]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    private int? StoredSoundVolume
    {
        get => _soundVolume == MAX_VOLUME ? null : _soundVolume;
        set => SoundVolume = value ?? MAX_VOLUME;
    }

    [JsonInclude]
    [JsonPropertyName(nameof(MusicVolume))]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    private int? StoredMusicVolume
    {
        get => _musicVolume == MAX_VOLUME ? null : _musicVolume;
        set => MusicVolume = value ?? MAX_VOLUME;
    }

    // On is the default and is not written: options stored before the switch existed read as on.
    [JsonInclude]
    [JsonPropertyName(nameof(UsageStatistics))]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    private bool? StoredUsageStatistics
    {
        get => UsageStatistics ? null : false;
        set => UsageStatistics = value ?? true;
    }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Members missing from the text keep their defaults; anything but a JSON object of booleans and whole percentages fails.</summary>
    public static bool TryParse(string text, out GameOptions options, out string problem)
    {
        options = new GameOptions();
        try
        {
            if (JsonSerializer.Deserialize<GameOptions>(text) is { } parsed)
            {
                options = parsed;
                problem = "";
                return true;
            }

            problem = "it is null";
        }
        catch (Exception exception) when (Engine.OutsideText.IsDamage(exception))
        {
            problem = exception.Message;
        }

        return false;
    }
}
