/*
 * Checks the preference service and the preference key names. The service tests boot a host first,
 * then resolve the service from it, and the host stays alive until the test ends. What the service
 * did is judged from three sides: through its own getters, through the host's store, or through a
 * second file store opened on the same data folder, which sees only what has reached the disk. The
 * booster test compares plain names and needs no host.
 */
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
        // A stored 5 must read as true, so the bool view cannot be a comparison with 1.
        prefs.SetInt("five", 5);
        Assert.True(prefs.GetBool("five"));
        Assert.Equal(1, prefs.GetInt("nothing_here", 1));
        Assert.True(prefs.GetBool("nothing_here", true));
        prefs.SetBool("flag", true);
        Assert.Equal(1, prefs.GetInt("flag"));
        prefs.SetBool("flag", false);
        // The default 7 differs from the stored 0, so getting 0 proves that false was really
        // stored and not just missing.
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
        // IsType demands the exact boxed type, so an int handed back as a float would fail here
        // even with an equal value.
        Assert.Equal(1, Assert.IsType<int>(prefs.GetValue("i", "none")));
        Assert.Equal(1f, Assert.IsType<float>(prefs.GetValue("f", "none")));
        Assert.Equal("a", Assert.IsType<string>(prefs.GetValue("s", "none")));
        Assert.Equal("none", prefs.GetValue("missing", "none"));

        // Values equal to both probe defaults are the ones the probing cannot tell apart by itself.
        prefs.SetInt("two", 2);
        Assert.Equal(2, prefs.GetValue("two", "none"));
        prefs.SetString("b", "b");
        Assert.Equal("b", prefs.GetValue("b", "none"));
        prefs.SetFloat("f2", 2f);
        Assert.Equal(2f, Assert.IsType<float>(prefs.GetValue("f2", "none")));
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void SetField_writes_only_a_changed_value(string kind)
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        var store = Store(host);
        // Clears changes left over from booting, so that HasUnsavedChanges below speaks only of
        // SetField.
        store.Flush();

        // The cached field holds the first value; setting it again writes nothing, a new one is written.
        (Func<bool> same, Func<bool> changed, Func<bool> written) = kind switch
        {
            "bool" => Cases(false, true, (ref bool field, bool value) => prefs.SetField("k", ref field, value), () => store.GetInt("k", -1) == 1),
            "int" => Cases(3, 4, (ref int field, int value) => prefs.SetField("k", ref field, value), () => store.GetInt("k") == 4),
            "float" => Cases(0.5f, 0.25f, (ref float field, float value) => prefs.SetField("k", ref field, value), () => store.GetFloat("k") == 0.25f),
            _ => Cases("same", "new", (ref string field, string value) => prefs.SetField("k", ref field, value), () => store.GetString("k") == "new"),
        };
        // The key is not in the store yet, so a skipped write here shows that the new value is
        // compared with the caller's field, not with the store.
        Assert.False(same());
        Assert.False(store.HasKey("k") || store.HasUnsavedChanges);
        Assert.True(changed());
        Assert.True(written());
    }

    /// <summary>
    /// Func cannot take a ref parameter, so the four SetField overloads are passed through this
    /// delegate.
    /// </summary>
    private delegate bool Setter<T>(ref T field, T value);

    private static (Func<bool>, Func<bool>, Func<bool>) Cases<T>(T first, T second, Setter<T> set, Func<bool> written)
    {
        // Both returned functions capture this one variable. The unchanged case must therefore run
        // first: once the second has run, the field holds the new value.
        var field = first;
        return (() => set(ref field, first), () => set(ref field, second) && Equals(field, second), written);
    }

    [Fact]
    public void Save_puts_the_store_on_disk_at_once_and_delete_all_empties_it()
    {
        using var host = Boot();
        var prefs = Service<PreferenceService>();
        prefs.SetString(PreferenceKeys.LANGUAGE, "th");
        prefs.Save();
        // A fresh store on the same folder has only the file to go by, so it finds "th" only if
        // Save has already written it.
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
