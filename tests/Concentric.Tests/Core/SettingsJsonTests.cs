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

    [Fact]
    public void Settings_the_build_does_not_describe_still_read_by_reflection()
    {
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>("{\"a\": 1, /* note */ \"b\": 2,}", SettingsAssetLoader.JsonOptions);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, read);
    }
}
