using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Concentric.Core;
using Concentric.Engine;
using Concentric.Integration;

namespace Concentric.Tests.Core;

/// <summary>The settings are read through build-time JSON metadata; it must read the shipped files as reflection does.</summary>
public class SettingsJsonTests
{
    private static readonly JsonSerializerOptions _byReflection = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    public static TheoryData<string, Type> Files()
    {
        // A kind without a file keeps its defaults.
        var files = new TheoryData<string, Type>();
        var resources = new ResourceStore();
        foreach (var (path, kind) in Kinds())
        {
            if (resources.LoadText(path) != null)
            {
                files.Add(path, kind);
            }
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_shipped_settings_file_reads_the_same_as_by_reflection(string path, Type kind)
    {
        var text = new ResourceStore().LoadText(path);
        Assert.NotNull(text);

        var generated = JsonSerializer.Deserialize(text, kind, SettingsAssetLoader.JsonOptions);
        var reflected = JsonSerializer.Deserialize(text, kind, _byReflection);

        // Written back the same way, both readings must hold every value alike.
        Assert.Equal(JsonSerializer.Serialize(reflected, kind, _byReflection), JsonSerializer.Serialize(generated, kind, _byReflection));
    }

    [Fact]
    public void Every_settings_kind_is_in_the_build_time_description() =>
        Assert.All(Kinds(), file => Assert.NotNull(SettingsJsonContext.Default.GetTypeInfo(file.Kind)));

    private static IEnumerable<(string Path, Type Kind)> Kinds() =>
        SettingsAssetLoader.Kinds.Select(kind => (SettingsAssetLoader.FOLDER + "/" + kind.Name, kind))
            .Append((IntegrationSubsystem.SETTINGS_RESOURCE, typeof(IntegrationSettings)));

    public static TheoryData<string, string> Unreadable => new()
    {
        { "{ \"autoShowBannerDelay\": 1e400 }", "a number is beyond the range of a float" },
        { "{ \"autoShowBannerDelay\": -1e400 }", "a number is beyond the range of a float" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_settings_text_out_of_range_or_not_valid_text_does_not_parse_and_says_why(string text, string problem)
    {
        var kind = text.Contains("Banner", StringComparison.Ordinal) ? typeof(IntegrationSettings) : typeof(ApplicationSettings);
        Assert.Null(SettingsAssetLoader.Parse(text, kind, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void A_double_beyond_its_range_does_not_parse_and_one_within_it_does()
    {
        var kind = typeof(Dictionary<string, double>);
        Assert.Null(SettingsAssetLoader.Parse("{ \"a\": -1e400 }", kind, out var why));
        Assert.Contains("a number is beyond the range of a double", why);
        Assert.Equal(new Dictionary<string, double> { ["a"] = 1e300 }, SettingsAssetLoader.Parse("{ \"a\": 1e300 }", kind, out _));
    }

    [Fact]
    public void A_settings_text_with_a_lone_surrogate_does_not_parse_and_says_why()
    {
        // Made here: the rows of a theory are written out and lose a lone surrogate on the way.
        Assert.Null(SettingsAssetLoader.Parse("{ \"appVersion\": \"1" + '\uD800' + "\" }", typeof(ApplicationSettings), out var why));
        Assert.Contains("Cannot transcode", why);
    }

    [Fact]
    public void Settings_the_build_does_not_describe_still_read_by_reflection()
    {
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>("{\"a\": 1, /* note */ \"b\": 2,}", SettingsAssetLoader.JsonOptions);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, read);
    }
}
