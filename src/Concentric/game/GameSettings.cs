using System.Text.Json.Serialization;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Game;

/// <summary>
/// The puzzle's tunable data: ring colours of both themes and their names, templates, levels, boosters,
/// congratulation texts and the booster unlock order. Colour index i is entry i of <see cref="colors"/>,
/// <see cref="darkThemeColors"/> and <see cref="colorNames"/>.
/// </summary>
public class GameSettings : ISettings
{
    /// <summary>Name of the start-up loader's template; none leaves start-up without a loader.</summary>
    public string? loader;

    /// <summary>Where the ring colours come from; they must stay apart for colour-blind players.</summary>
    public string palette = "";

    [JsonConverter(typeof(HexColorListConverter))]
    public List<Color> colors = new();

    [JsonConverter(typeof(HexColorListConverter))]
    public List<Color> darkThemeColors = new();

    public List<string> colorNames = new();

    /// <summary>The holders' colour in each theme: the rings must stand out against it.</summary>
    [JsonConverter(typeof(HexColorConverter))]
    public Color holderColor = Color.White;

    [JsonConverter(typeof(HexColorConverter))]
    public Color darkThemeHolderColor = Color.Black;

    /// <summary>Ring slots of holders and chips: booster, small, medium, large.</summary>
    public int numberOfRings = 4;

    /// <summary>Template names of the rings by slot.</summary>
    public List<string> ringTemplates = new() { "Ring_Booster", "Ring_Small", "Ring_Medium", "Ring_Large" };

    public string chipTemplate = "Chip";

    public LevelConfig[] levels = Array.Empty<LevelConfig>();

    public BoosterData[] boostersData = Array.Empty<BoosterData>();

    /// <summary>Locale keys of the congratulation texts.</summary>
    public string[] congratsText = Array.Empty<string>();

    public GameController.Booster[] boosterUnlockOrder = Array.Empty<GameController.Booster>();

    public LevelConfig? GetLevelConfigByLevelNumber(int levelNumber)
    {
        foreach (var level in levels)
        {
            if (level.Id == levelNumber)
            {
                return level;
            }
        }

        return null;
    }

    public Template GetRingTemplate(int index)
    {
        if (index < 0 || index >= ringTemplates.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {ringTemplates.Count} ring templates.");
        }

        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        return runtime.Templates.Get(ringTemplates[index]);
    }

    public Color GetRingColor(int index, bool darkMode)
    {
        var list = darkMode ? darkThemeColors : colors;
        if (index < 0 || index >= list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {list.Count} ring colours.");
        }

        return list[index];
    }

    public BoosterData? GetBoosterData(GameController.Booster booster)
    {
        foreach (var data in boostersData)
        {
            if (data.boosterType == booster)
            {
                return data;
            }
        }

        return null;
    }

    /// <summary>What the game shows for one booster.</summary>
    public class BoosterData
    {
        public GameController.Booster boosterType;

        /// <summary>Name of the booster's sprite.</summary>
        public string icon = "";

        /// <summary>Locale key of its one-line description.</summary>
        public string hint = "";
    }
}
