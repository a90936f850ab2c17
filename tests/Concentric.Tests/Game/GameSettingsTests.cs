/*
 * Checks the settings the game runs with, and how settings are read from JSON and written back.
 * The tests on authored data start a headless game and take the settings object from the running
 * app; the JSON tests need no host and go straight through the serializer with the loader's
 * options. The colour test is the numeric one: Simulate turns a colour into what a given kind of
 * vision sees, Lab maps that to CIELAB, and Distance measures how far two results lie apart. The
 * last test covers the texts and event parameters made from level and stage descriptions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Tests.Support;
using static Concentric.Tests.Support.ColorMath;

namespace Concentric.Tests.Game;

public class GameSettingsTests
{
    // WCAG's minimum for graphics that carry meaning, and a CIELAB distance that reads as clearly different.
    private const double MIN_CONTRAST = 3.0;
    private const double MIN_DISTANCE = 20.0;
    private const double MIN_DISTANCE_SIMULATED = 15.0;

    /// <summary>Machado, Oliveira and Fernandes (2009) at full severity, on linear RGB.</summary>
    private static readonly (string Name, double[,] Matrix)[] _visions =
    {
        ("typical", new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } }),
        ("deuteranopia", new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } }),
        ("tritanopia", new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } }),
    };

    /// <summary>
    /// Boots a game just to read its settings. The return expression is evaluated before the host
    /// is disposed, so callers work on the settings object after its game has ended.
    /// </summary>
    private static GameSettings Authored()
    {
        using var host = GameHost.StartRunning();
        return App.GetSettings().GameSettings;
    }

    [Fact]
    public void The_levels_start_with_the_tutorial_colours_and_add_a_colour_each_with_growing_targets()
    {
        var settings = Authored();
        // Ids must be 1, 2, 3 and so on in list order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, settings.levels.Length), settings.levels.Select(level => level.Id));
        var first = settings.levels[0];
        Assert.Equal((3, 3), (first.NumberOfColors, first.NumberOfSizes));
        for (var i = 1; i < settings.levels.Length; i++)
        {
            // One more colour per level, starting from three: level 2 has four, level 3 has five.
            // HudTests counts on these numbers for its swatches.
            Assert.Equal(settings.levels[i - 1].NumberOfColors + 1, settings.levels[i].NumberOfColors);
            Assert.True(settings.levels[i].CompleteProgress > settings.levels[i - 1].CompleteProgress);
            Assert.InRange(settings.levels[i].NumberOfSizes, 1, 3);
        }

        // The last level uses the whole palette, so adding a level means adding a colour to both
        // themes and a name for it. With n levels the palette holds n + 2 colours.
        Assert.Equal(settings.colors.Count, settings.levels[^1].NumberOfColors);
        Assert.Equal(settings.colors.Count, settings.darkThemeColors.Count);
        // Counting distinct names makes a name shared by two colours fail.
        Assert.Equal(settings.colors.Count, settings.colorNames.Distinct().Count());
    }

    [Fact]
    public void Boosters_templates_and_lookups_are_complete()
    {
        // The host is held for the whole test because the chip template is looked up in its
        // runtime further down.
        using var host = GameHost.StartRunning();
        var settings = App.GetSettings().GameSettings;
        foreach (var booster in Enum.GetValues<GameController.Booster>())
        {
            Assert.False(string.IsNullOrEmpty(settings.GetBoosterData(booster)!.icon));
            Assert.Equal(booster, settings.GetBoosterData(booster)!.boosterType);
        }

        // Sorting both sides leaves the order of unlocking free, while a booster that is missing
        // or listed twice still fails.
        Assert.Equal(Enum.GetValues<GameController.Booster>().Order(), settings.boosterUnlockOrder.Order());
        Assert.NotEmpty(settings.congratsText);
        Assert.Equal(settings.numberOfRings, settings.ringTemplates.Count);
        for (var slot = 0; slot < settings.numberOfRings; slot++)
        {
            Assert.NotNull(settings.GetRingTemplate(slot).Instantiate().GetComponent<Ring>());
        }

        Assert.NotNull(host.Runtime.Templates.Get(settings.chipTemplate).Instantiate().GetComponent<Chip>());
        // Level numbers start at 1, so this is the first one past the end. It is answered with
        // null, unlike the ring lookups below, which throw.
        Assert.Null(settings.GetLevelConfigByLevelNumber(settings.levels.Length + 1));
        // The game's own message, not the list's: it says how many there are.
        Assert.Contains($"There are {settings.numberOfRings} ring templates.", Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetRingTemplate(settings.numberOfRings)).Message);
        Assert.Contains($"There are {settings.numberOfRings} ring templates.", Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetRingTemplate(-1)).Message);
        // An index equal to the count is the first one out of range; -1 below tries the other end.
        Assert.Contains($"There are {settings.darkThemeColors.Count} ring colours.", Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetRingColor(settings.darkThemeColors.Count, darkMode: true)).Message);
        Assert.Contains($"There are {settings.colors.Count} ring colours.", Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetRingColor(-1, darkMode: false)).Message);
        Assert.Equal((settings.colors[1], settings.darkThemeColors[1]), (settings.GetRingColor(1, false), settings.GetRingColor(1, true)));
        // Without this difference the line above could not tell whether the darkMode flag picks
        // the right list.
        Assert.NotEqual(settings.colors[1], settings.darkThemeColors[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ring_colours_stand_out_against_the_holder_and_stay_apart_for_colour_blind_players(bool darkMode)
    {
        var settings = Authored();
        Assert.False(string.IsNullOrWhiteSpace(settings.palette));
        var colors = darkMode ? settings.darkThemeColors : settings.colors;
        var holder = darkMode ? settings.darkThemeHolderColor : settings.holderColor;
        foreach (var color in colors)
        {
            Assert.True(Contrast(color, holder) >= MIN_CONTRAST, $"{color.ToHex()} on {holder.ToHex()}: contrast {Contrast(color, holder):F2}");
        }

        foreach (var (vision, matrix) in _visions)
        {
            // Typical vision runs through the same loop with the identity matrix, but has to keep
            // the wider distance of 20; the simulated ones pass from 15.
            var min = vision == "typical" ? MIN_DISTANCE : MIN_DISTANCE_SIMULATED;
            for (var i = 0; i < colors.Count; i++)
            {
                // Starting at i + 1 compares a pair once and keeps a colour from being measured
                // against itself, where the distance of 0 would fail. Four colours give six pairs.
                for (var j = i + 1; j < colors.Count; j++)
                {
                    var distance = Distance(Simulate(matrix, colors[i]), Simulate(matrix, colors[j]));
                    Assert.True(distance >= min, $"{vision}: {settings.colorNames[i]} and {settings.colorNames[j]} are only {distance:F1} apart");
                }
            }
        }
    }

    /// <summary>
    /// The cases are a hex text with five digits, a number in a list, a null for a single colour,
    /// and a text where a list belongs. The message has to quote the bad text or name the kind of
    /// token found.
    /// </summary>
    [Theory]
    [InlineData("""{ "colors": ["#12345"] }""", "got \"#12345\".")]
    [InlineData("""{ "colors": [7] }""", "got Number.")]
    [InlineData("""{ "holderColor": null }""", "got Null.")]
    [InlineData("""{ "darkThemeColors": "#123456" }""", "Expected an array of colours.")]
    public void A_colour_that_is_not_a_hex_colour_fails_the_settings_and_says_what_it_was(string text, string says)
    {
        var error = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GameSettings>(text, SettingsAssetLoader.JsonOptions));
        Assert.Contains(says, error.Message);
    }

    [Fact]
    public void Colours_are_written_back_as_the_hex_text_they_were_read_from()
    {
        // Covers the six-digit and the eight-digit form inside a list, and a colour that stands
        // alone.
        const string TEXT = """{ "colors": ["#102030", "#FFFFFF80"], "holderColor": "#0A0B0C" }""";
        var settings = JsonSerializer.Deserialize<GameSettings>(TEXT, SettingsAssetLoader.JsonOptions)!;
        var written = JsonNode.Parse(JsonSerializer.Serialize(settings, SettingsAssetLoader.JsonOptions))!;
        Assert.Equal("""["#102030","#FFFFFF80"]""", written["colors"]!.ToJsonString());
        // The text has no darkThemeColors, and the list is still written as an empty array and not
        // as null.
        Assert.Equal("[]", written["darkThemeColors"]!.ToJsonString());
        Assert.Equal("#0A0B0C", written["holderColor"]!.GetValue<string>());
    }

    [Fact]
    public void Level_and_stage_descriptions_print_and_fill_event_parameters_in_field_order()
    {
        var level = new LevelInfo { LevelNumber = 2, LevelName = "Four colours", LevelCount = 5, LevelLoop = 1, LevelRandom = true };
        // LevelDiff and LevelType are not set: their labels stay and nothing follows them, which
        // leaves a space at the end of the text.
        Assert.Equal("LevelNumber: 2, LevelName: Four colours, LevelCount: 5, LevelDiff: , LevelLoop: 1, LevelRandom: True, LevelType: ", level.ToString());
        var parameters = new Dictionary<string, object>();
        LevelInfo.ParseAndAddLevelInfo(level, parameters);
        // A null level must neither throw nor touch the dictionary: the seven keys and the
        // level_random value checked below come from the call before.
        LevelInfo.ParseAndAddLevelInfo(null, parameters);
        // Compares the order too. Dictionary lists its keys as they were added as long as none is
        // removed.
        Assert.Equal(new[] { "level_number", "level_name", "level_count", "level_diff", "level_loop", "level_random", "level_type" }, parameters.Keys);
        Assert.Equal(true, parameters["level_random"]);

        var stage = new StageInfo { StageNumber = 7, StageCount = 3 };
        Assert.Equal("StageNumber: 7, StageName: , StageCount: 3", stage.ToString());
        var stageParameters = new Dictionary<string, object>();
        StageInfo.ParseAndAddStageInfo(stage, stageParameters);
        // The stage name was not set and arrives as an empty string, not as null.
        Assert.Equal(new object[] { 7, "", 3 }, stageParameters.Values);
    }

    /// <summary>
    /// Multiplies the matrix with the linear RGB of the colour, then clamps, because the product
    /// can leave the range 0 to 1. Pure green under protanopia gives (1.052583, 0.786281,
    /// -0.048116), which becomes (1, 0.786281, 0).
    /// </summary>
    private static double[] Simulate(double[,] m, Color color)
    {
        var c = Linear(color);
        return Enumerable.Range(0, 3).Select(row => Math.Clamp(m[row, 0] * c[0] + m[row, 1] * c[1] + m[row, 2] * c[2], 0, 1)).ToArray();
    }

    /// <summary>CIE76 distance in CIELAB (D65).</summary>
    private static double Distance(double[] a, double[] b)
    {
        // Both arguments are linear RGB, as Simulate returns them; the conversion to Lab happens
        // here.
        var (p, q) = (Lab(a), Lab(b));
        return Math.Sqrt(Enumerable.Range(0, 3).Sum(i => (p[i] - q[i]) * (p[i] - q[i])));
    }

    /// <summary>
    /// Goes from linear RGB to XYZ, divided by the D65 white point, and on to Lab. White (1, 1, 1)
    /// comes out near (100, 0, 0), and black at 0, because F(0) is 16/116.
    /// </summary>
    private static double[] Lab(double[] c)
    {
        // The straight line replaces the cube root near black, where the root is too steep. The
        // two meet at the threshold, both at about 0.2069.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        var x = F((0.4124 * c[0] + 0.3576 * c[1] + 0.1805 * c[2]) / 0.95047);
        var y = F(0.2126 * c[0] + 0.7152 * c[1] + 0.0722 * c[2]);
        var z = F((0.0193 * c[0] + 0.1192 * c[1] + 0.9505 * c[2]) / 1.08883);
        return new[] { 116 * y - 16, 500 * (x - y), 200 * (y - z) };
    }
}
