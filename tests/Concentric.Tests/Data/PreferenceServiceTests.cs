using Concentric.Data;
using Concentric.Engine;
using Concentric.Game;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

public class PreferenceServiceTests
{
    [Fact]
    public void Booleans_are_ints_and_missing_keys_give_the_default()
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        prefs.SetInt("five", 5);
        Assert.True(prefs.GetBool("five"));
        Assert.Equal(1, prefs.GetInt("nothing_here", 1));
        prefs.SetBool("flag", true);
        Assert.Equal(1, prefs.GetInt("flag"));
        prefs.SetBool("flag", false);
        Assert.Equal(0, prefs.GetInt("flag", 7));
    }

    [Fact]
    public void GetValue_tells_the_stored_type()
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 1f);
        prefs.SetString("s", "a");
        Assert.Equal(1, Assert.IsType<int>(prefs.GetValue("i", "none")));
        Assert.Equal(1f, Assert.IsType<float>(prefs.GetValue("f", "none")));
        Assert.Equal("a", Assert.IsType<string>(prefs.GetValue("s", "none")));
        Assert.Equal("none", prefs.GetValue("missing", "none"));

        // Values equal to both probe defaults are the ones the probing cannot tell apart by itself.
        prefs.SetInt("two", 2);
        Assert.Equal(2, prefs.GetValue("two", "none"));
        prefs.SetString("b", "b");
        Assert.Equal("b", prefs.GetValue("b", "none"));
    }

    [Fact]
    public void SetField_writes_only_a_changed_value()
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        var store = Store(host);
        store.Flush();

        var cachedText = "same";
        Assert.False(prefs.SetField("text", ref cachedText, "same"));
        var cachedInt = 3;
        Assert.False(prefs.SetField("number", ref cachedInt, 3));
        Assert.False(store.HasKey("text") || store.HasKey("number") || store.HasUnsavedChanges);

        var cachedBool = false;
        Assert.True(prefs.SetField("flag", ref cachedBool, true));
        Assert.True(cachedBool);
        Assert.Equal(1, store.GetInt("flag"));
        var cachedFloat = 0.5f;
        Assert.True(prefs.SetField("ratio", ref cachedFloat, 0.25f));
        Assert.Equal(0.25f, store.GetFloat("ratio"));
    }

    [Fact]
    public void Save_puts_the_store_on_disk_at_once_and_delete_all_empties_it()
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        prefs.SetString(PreferenceKeys.LANGUAGE, "th");
        prefs.Save();
        Assert.Equal("th", new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.LANGUAGE));

        prefs.DeleteKey(PreferenceKeys.LANGUAGE);
        Assert.False(prefs.HasKey(PreferenceKeys.LANGUAGE));
        prefs.DeleteAll();
        prefs.Save();
        Assert.Empty(new FilePreferenceStore(host.DataFolder).Entries);
    }

    [Theory]
    [InlineData(GameController.Booster.UniversalColor, "player_booster_availability_UniversalColor", "booster_multicolor")]
    [InlineData(GameController.Booster.Hammer, "player_booster_availability_Hammer", "booster_delete_rings")]
    [InlineData(GameController.Booster.Reroll, "player_booster_availability_Reroll", "booster_change_color")]
    [InlineData(GameController.Booster.RemoveColor, "player_booster_availability_RemoveColor", "booster_delete_color")]
    public void Booster_keys_use_the_enumerator_name_and_analytics_its_own_name(GameController.Booster booster, string key, string analyticsName)
    {
        Assert.Equal(key, PreferenceKeys.BoosterKey(PreferenceKeys.PLAYER_BOOSTER_AVAILABILITY, booster));
        Assert.Equal(analyticsName, PreferenceKeys.BoosterName[booster]);
    }
}
