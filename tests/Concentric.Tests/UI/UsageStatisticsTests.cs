using Concentric.Integration;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>The player's switch for the local statistics, through the settings dialog of the running game.</summary>
public class UsageStatisticsTests
{
    private const string OFF = """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":false,"UsageStatistics":false}""";

    private static IAnalyticsService Analytics => IntegrationSubsystem.Instance.AnalyticsService;

    private static string AnalyticsFolder(OptionsGame game) => Path.Combine(game.DataFolder, "analytics");

    private static long JournalBytes(OptionsGame game, string name)
    {
        var path = Path.Combine(AnalyticsFolder(game), name);
        return File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    private static List<string> AnalyticsLines(OptionsGame game) =>
        game.Host.LogCapture.Messages().Where(m => m.StartsWith("[ANALYTICS] -> ", StringComparison.Ordinal) || m.StartsWith("[AppMetrica]", StringComparison.Ordinal) || m.StartsWith("[AppsFlyer]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Stored_off_neither_destination_writes_anything_and_the_log_keeps_no_event()
    {
        using var game = new OptionsGame(OFF);
        game.Host.RunUntil(() => ((AnalyticsService)Analytics).Adapters.Count == 2, 100, "both destinations");
        Analytics.LevelUp(3, AnalyticType.All);
        Analytics.CustomEvent("custom", new Dictionary<string, object> { ["n"] = 1 }, true, AnalyticType.All);
        game.Host.Runtime.SetApplicationPaused(true);
        game.Host.AdvanceTime(400);
        game.Host.Runtime.SetApplicationPaused(false);
        game.Host.Runtime.Shutdown();

        Assert.False(Directory.Exists(AnalyticsFolder(game)), "the analytics folder");
        Assert.Equal(
            new[] { "[ANALYTICS] -> Service run", "[ANALYTICS] -> Usage statistics off", "[AppMetrica] Activated, statistics off." },
            AnalyticsLines(game));
        Assert.Equal(OFF, game.StoredOptions);
    }

    [Fact]
    public void The_switch_in_the_settings_stops_both_journals_at_once_and_is_stored()
    {
        using var game = new OptionsGame();
        game.Host.RunUntil(() => ((AnalyticsService)Analytics).Adapters.Count == 2, 100, "both destinations");
        Analytics.CustomEvent("before", null, true, AnalyticType.All);
        game.Host.Step(2);
        var dialog = game.OpenSettings<SettingsDialog>();
        var toggle = dialog.usageStatisticsToggle!;
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic!.ActiveSelf);
        var metrics = JournalBytes(game, LocalAppMetricaSdk.FILE_NAME);
        var attribution = JournalBytes(game, LocalAppsFlyerSdk.FILE_NAME);
        Assert.True(metrics > 0 && attribution > 0, "both journals hold the events before the switch");
        var logged = AnalyticsLines(game).Count;

        game.Tap(toggle);
        game.Settle();
        game.TapBeside();
        game.Settle();
        Analytics.LevelUp(3, AnalyticType.All);
        Analytics.CustomEvent("after", new Dictionary<string, object> { ["n"] = 1 }, true, AnalyticType.All);
        Analytics.PaymentSucceed("id", "EUR", 1f, "consumable", AnalyticType.All);
        game.Host.Runtime.SetApplicationPaused(true);
        game.Host.AdvanceTime(400);
        game.Host.Runtime.SetApplicationPaused(false);
        game.Host.Runtime.Shutdown();

        Assert.False(toggle.IsOn);
        Assert.False(game.Options.UsageStatistics);
        Assert.Contains("\"UsageStatistics\":false", game.StoredOptions);
        Assert.Equal((metrics, attribution), (JournalBytes(game, LocalAppMetricaSdk.FILE_NAME), JournalBytes(game, LocalAppsFlyerSdk.FILE_NAME)));
        Assert.Equal(new[] { "[ANALYTICS] -> Usage statistics off" }, AnalyticsLines(game).Skip(logged));
    }

    [Fact]
    public void Turned_on_again_the_events_are_kept_once_more()
    {
        using var game = new OptionsGame(OFF);
        game.Host.RunUntil(() => ((AnalyticsService)Analytics).Adapters.Count == 2, 100, "both destinations");
        var dialog = game.OpenSettings<SettingsDialog>();
        Assert.False(dialog.usageStatisticsToggle!.IsOn);

        game.Tap(dialog.usageStatisticsToggle);
        game.Settle();
        Analytics.CustomEvent("after", null, true, AnalyticType.All);
        game.Host.Runtime.Shutdown();

        Assert.True(game.Options.UsageStatistics);
        Assert.DoesNotContain("UsageStatistics", game.StoredOptions);
        Assert.Contains("\"event\":\"after\"", File.ReadAllText(Path.Combine(AnalyticsFolder(game), LocalAppMetricaSdk.FILE_NAME)));
        Assert.Contains("\"event\":\"after\"", File.ReadAllText(Path.Combine(AnalyticsFolder(game), LocalAppsFlyerSdk.FILE_NAME)));
        Assert.Contains("[ANALYTICS] -> CustomEvent - action: after, analyticType: All", AnalyticsLines(game));
        Assert.Contains("[ANALYTICS] -> Usage statistics on", AnalyticsLines(game));
    }
}
