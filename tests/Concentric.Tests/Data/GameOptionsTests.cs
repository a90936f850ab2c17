using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using static Concentric.Tests.Data.DataTestSupport;

namespace Concentric.Tests.Data;

public class GameOptionsTests
{
    private const string DEFAULTS = "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false}";

    [Fact]
    public void A_fresh_install_stores_the_default_options_on_disk()
    {
        using var host = Boot();
        Assert.Equal(DEFAULTS, new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
        Assert.Empty(DamagedCopies(host));
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(nameof(GameOptionsService.Sound), "\"Sound\":false")]
    [InlineData(nameof(GameOptionsService.Music), "\"Music\":false")]
    [InlineData(nameof(GameOptionsService.Vibration), "\"Vibration\":false")]
    [InlineData(nameof(GameOptionsService.DarkMode), "\"DarkMode\":false")]
    public void Each_option_reaches_the_disk_as_soon_as_it_changes(string option, string written)
    {
        using var host = Boot();
        var options = Service<GameOptionsService>();
        var property = typeof(GameOptionsService).GetProperty(option)!;
        var flipped = !(bool)property.GetValue(options)!;
        property.SetValue(options, flipped);
        var stored = new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS);
        Assert.Contains(flipped ? written.Replace("false", "true") : written, stored);
    }

    [Fact]
    public void Stored_options_are_applied_at_start_up_through_their_notifications()
    {
        var seen = new List<(NotificationType, object?)>();
        using var host = Tests.Support.GameHost.Start(h =>
            h.Runtime.Platform.Preferences.SetString(PreferenceKeys.GAME_OPTIONS, "{\"Music\":false,\"DarkMode\":true,\"SoundVolume\":40,\"MusicVolume\":0}"));
        App.Instance.Subscribe(NotificationType.ToggleSoundState, (t, p) => seen.Add((t, p?.Data)));
        App.Instance.Subscribe(NotificationType.ToggleMusicState, (t, p) => seen.Add((t, p?.Data)));
        App.Instance.Subscribe(NotificationType.DarkThemeSwitch, (t, p) => seen.Add((t, p?.Data)));
        App.Instance.Subscribe(NotificationType.SoundVolumeChanged, (t, p) => seen.Add((t, p?.Data)));
        App.Instance.Subscribe(NotificationType.MusicVolumeChanged, (t, p) => seen.Add((t, p?.Data)));
        host.RunUntil(Tests.Support.GameHost.IsRunning, 60);

        Assert.Equal(new (NotificationType, object?)[]
        {
            (NotificationType.ToggleSoundState, true),
            (NotificationType.ToggleMusicState, false),
            (NotificationType.DarkThemeSwitch, null),
            (NotificationType.SoundVolumeChanged, 40),
            (NotificationType.MusicVolumeChanged, 0),
        }, seen);
        var options = Service<GameOptionsService>();
        Assert.True(options.Sound && !options.Music && options.Vibration && options.DarkMode);
    }

    [Fact]
    public void Music_is_announced_before_it_is_stored_and_the_dark_theme_after()
    {
        using var host = Boot();
        var options = Service<GameOptionsService>();
        var store = Store(host);
        string? storedWhenMusicAnnounced = null;
        string? storedWhenThemeAnnounced = null;
        App.Instance.Subscribe(NotificationType.ToggleMusicState, (_, _) => storedWhenMusicAnnounced = store.GetString(PreferenceKeys.GAME_OPTIONS));
        App.Instance.Subscribe(NotificationType.DarkThemeSwitch, (_, _) => storedWhenThemeAnnounced = store.GetString(PreferenceKeys.GAME_OPTIONS));

        options.Music = false;
        Assert.Contains("\"Music\":true", storedWhenMusicAnnounced);
        options.DarkMode = true;
        Assert.Contains("\"DarkMode\":true", storedWhenThemeAnnounced);
        Assert.Equal("{\"Sound\":true,\"Music\":false,\"Vibration\":true,\"DarkMode\":true}",
            new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
    }

    [Fact]
    public void Vibration_is_not_announced_and_an_unchanged_value_is_announced_again()
    {
        using var host = Boot();
        var options = Service<GameOptionsService>();
        var seen = Record(NotificationType.ToggleSoundState, NotificationType.ToggleMusicState, NotificationType.DarkThemeSwitch);
        options.Vibration = false;
        Assert.Empty(seen);
        Assert.Contains("\"Vibration\":false", Store(host).GetString(PreferenceKeys.GAME_OPTIONS));

        options.Sound = true;
        options.Sound = true;
        Assert.Equal(new[] { NotificationType.ToggleSoundState, NotificationType.ToggleSoundState }, seen);
    }

    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("{\"Sound\":\"yes\"}", "")]
    [InlineData("{\"Sound\":1}", "")]
    [InlineData("[true,true,true,false]", "")]
    [InlineData("null", "it is null")]
    [InlineData("{\"Sound\":false", "")]
    [InlineData("{\"\\udc00\":true}", "")]
    [InlineData("{\"Sound\":true,\"Music\":false,\"\\ud800x\":1}", "")]
    public void Options_that_do_not_parse_are_kept_aside_and_replaced_by_the_defaults(string stored, string problem)
    {
        using var host = Boot(store => store.SetString(PreferenceKeys.GAME_OPTIONS, stored));
        Assert.Equal(DEFAULTS, Store(host).GetString(PreferenceKeys.GAME_OPTIONS));
        Assert.True(Warned(host, "\"game_options\""));
        Assert.True(Warned(host, problem), problem);
        Assert.False(GameOptions.TryParse(stored, out _, out var told));
        Assert.NotEqual("", told);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(DamagedCopies(host))));
    }

    [Theory]
    [InlineData("{\"Sound\":true}", 100, 100, false)]
    [InlineData("{\"SoundVolume\":40,\"MusicVolume\":0,\"ReducedMotion\":true}", 40, 0, true)]
    [InlineData("{\"SoundVolume\":-5,\"MusicVolume\":250}", 0, 100, false)]
    public void The_desktop_options_parse_with_defaults_and_clamped_percentages(string text, int sound, int music, bool reduced)
    {
        Assert.True(GameOptions.TryParse(text, out var options, out _));
        Assert.Equal((sound, music, reduced), (options.SoundVolume, options.MusicVolume, options.ReducedMotion));
    }

    [Theory]
    // Options stored before the switch existed keep the statistics on, and on is not written.
    [InlineData("{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false}", true, "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false}")]
    [InlineData("{\"UsageStatistics\":true}", true, "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false}")]
    [InlineData("{\"UsageStatistics\":null}", true, "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false}")]
    [InlineData("{\"UsageStatistics\":false}", false, "{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false,\"UsageStatistics\":false}")]
    public void The_usage_statistics_are_on_unless_stored_off(string text, bool on, string written)
    {
        Assert.True(GameOptions.TryParse(text, out var options, out _));
        Assert.Equal(on, options.UsageStatistics);
        Assert.Equal(written, options.ToJson());
    }

    [Theory]
    [InlineData("{\"UsageStatistics\":\"no\"}")]
    [InlineData("{\"UsageStatistics\":0}")]
    [InlineData("{\"SoundVolume\":\"loud\"}")]
    [InlineData("{\"MusicVolume\":0.5}")]
    public void A_volume_that_is_not_a_whole_number_or_a_switch_that_is_not_a_boolean_is_damage(string text) =>
        Assert.False(GameOptions.TryParse(text, out _, out _));

    [Fact]
    public void Options_with_a_lone_surrogate_are_damage_with_a_reason()
    {
        // Made at run time: an attribute's text cannot hold a lone surrogate.
        Assert.False(GameOptions.TryParse("{\"Sound\":true,\"Mu" + '\uD800' + "sic\":false}", out var options, out var problem));
        Assert.NotEmpty(problem);
        Assert.True(options.Music);
    }

    [Fact]
    public void The_desktop_options_are_announced_and_written_only_when_off_their_defaults()
    {
        using var host = Boot();
        var options = Service<GameOptionsService>();
        var announced = new List<(NotificationType, object?)>();
        App.Instance.Subscribe(NotificationType.SoundVolumeChanged, (t, p) => announced.Add((t, p?.Data)));
        App.Instance.Subscribe(NotificationType.MusicVolumeChanged, (t, p) => announced.Add((t, p?.Data)));

        // Each value is on disk as soon as it is set.
        options.SoundVolume = 30;
        Assert.Contains("\"SoundVolume\":30", new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
        options.MusicVolume = 0;
        Assert.Contains("\"MusicVolume\":0", new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
        options.ReducedMotion = true;
        Assert.Equal("{\"Sound\":true,\"Music\":true,\"Vibration\":true,\"DarkMode\":false,\"SoundVolume\":30,\"MusicVolume\":0,\"ReducedMotion\":true}",
            new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
        Assert.Equal(new (NotificationType, object?)[] { (NotificationType.SoundVolumeChanged, 30), (NotificationType.MusicVolumeChanged, 0) }, announced);

        options.SoundVolume = 100;
        options.MusicVolume = 100;
        options.ReducedMotion = false;
        Assert.Equal(DEFAULTS, new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
    }

    [Theory]
    [InlineData(DEFAULTS, false)]
    [InlineData("{\"Sound\":false,\"ReducedMotion\":true}", false)]
    [InlineData("{\"ColorSymbols\":true}", true)]
    [InlineData("{\"ColorSymbols\":false}", false)]
    public void Colour_symbols_stay_off_for_a_file_without_them_and_follow_one_that_has_them(string text, bool on)
    {
        Assert.True(GameOptions.TryParse(text, out var options, out _));
        Assert.Equal(on, options.ColorSymbols);
    }

    [Fact]
    public void Colour_symbols_are_on_disk_as_soon_as_they_change_and_written_only_while_on()
    {
        using var host = Boot();
        var options = Service<GameOptionsService>();
        Assert.False(options.ColorSymbols);

        options.ColorSymbols = true;
        Assert.True(options.ColorSymbols);
        Assert.Equal(DEFAULTS.TrimEnd('}') + ",\"ColorSymbols\":true}", new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
        options.ColorSymbols = false;
        Assert.Equal(DEFAULTS, new FilePreferenceStore(host.DataFolder).GetString(PreferenceKeys.GAME_OPTIONS));
    }
}
