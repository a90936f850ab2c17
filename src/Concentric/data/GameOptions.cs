using System.Text.Json;

namespace Concentric.Data;

/// <summary>The player's four switches, stored as compact JSON under "game_options".</summary>
public class GameOptions
{
    public bool Sound { get; set; } = true;

    public bool Music { get; set; } = true;

    public bool Vibration { get; set; } = true;

    public bool DarkMode { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>Members missing from the text keep their defaults; anything but a JSON object of booleans fails.</summary>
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
        catch (JsonException exception)
        {
            problem = exception.Message;
        }

        return false;
    }
}
