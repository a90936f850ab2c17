using System.Collections;
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.Core;

public class ServiceAndSettingsTests
{
    [Fact]
    public void Observed_notifications_reach_a_service_only_once_it_runs_and_only_with_a_dispatcher()
    {
        using var host = new HeadlessHost();
        var bus = new NotificationDispatcher();
        var service = new SceneObject("s").AddComponent<Observer>();
        var orphan = new SceneObject("o").AddComponent<Observer>();
        service.Initialize(bus);
        Assert.Equal(ServiceStatus.Ready, service.GetStatus());
        bus.Dispatch(NotificationType.LevelComplete);
        Assert.Empty(service.Heard);

        service.Run();
        orphan.Run();
        bus.Dispatch(NotificationType.LevelComplete);
        bus.Dispatch(NotificationType.RestartGame, NotificationParams.Get(1));
        bus.Dispatch(NotificationType.PlayNewGame);
        Assert.Equal(new[] { NotificationType.LevelComplete, NotificationType.RestartGame }, service.Heard);
        Assert.Equal(ServiceStatus.Running, orphan.GetStatus());
        Assert.Empty(orphan.Heard);

        // Before Initialize a service has no bus: dispatch and subscribe do nothing.
        orphan.Dispatch(NotificationType.LevelComplete);
        orphan.Subscribe(NotificationType.LevelComplete, (_, _) => throw new InvalidOperationException());
        Assert.Equal(2, service.Heard.Count);
        bus.Dispatch(NotificationType.LevelComplete);
        Assert.Equal(new[] { NotificationType.LevelComplete, NotificationType.RestartGame, NotificationType.LevelComplete }, service.Heard);
    }

    [Fact]
    public void Service_log_lines_carry_the_full_type_name()
    {
        using var host = new HeadlessHost();
        var service = new SceneObject("s").AddComponent<PlayerDataService>();
        service.Log("loaded {0} levels", 3);
        service.LogError("broken");
        Assert.Equal("[Concentric.Data.PlayerDataService] loaded 3 levels", host.LogCapture.Entries[^2].Message);
        Assert.Equal(LogLevel.Error, host.LogCapture.Entries[^1].Level);

        // Without arguments a line is written as it stands, braces and all.
        service.Log("board {\"rings\":[1]}");
        Assert.Equal("[Concentric.Data.PlayerDataService] board {\"rings\":[1]}", host.LogCapture.Entries[^1].Message);

        // More arguments than the typed forms take, and an argument array, read the same way.
        service.LogWarning("{0}-{1}-{2}-{3:0.0}", 1, "b", true, 2.5);
        Assert.Equal((LogLevel.Warning, "[Concentric.Data.PlayerDataService] 1-b-True-2.5"), (host.LogCapture.Entries[^1].Level, host.LogCapture.Entries[^1].Message));
        service.LogError("{0} stays", Array.Empty<object>());
        Assert.Equal((LogLevel.Error, "[Concentric.Data.PlayerDataService] {0} stays"), (host.LogCapture.Entries[^1].Level, host.LogCapture.Entries[^1].Message));
    }

    [Theory]
    [InlineData("loaded {0} of {1}", new object[] { 3, 9 }, "loaded 3 of 9")]
    [InlineData("board {\"rings\":[1]}", new object[0], "board {\"rings\":[1]}")]
    [InlineData("{0:0.00} s", new object[] { 1.5 }, "1.50 s")]
    public void The_application_log_formats_only_a_line_with_arguments_and_in_the_invariant_culture(string format, object[] args, string expected)
    {
        using var host = new HeadlessHost();
        App.Log(format, args);
        App.LogWarning(format, args);
        App.LogError(format, args);
        Assert.Equal(new[] { (LogLevel.Info, expected), (LogLevel.Warning, expected), (LogLevel.Error, expected) },
            host.LogCapture.Entries.TakeLast(3).Select(entry => (entry.Level, entry.Message)));
    }

    [Fact]
    public void Status_waits_end_when_every_member_reports_the_status()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Observer>();
        var b = new SceneObject("b").AddComponent<Observer>();
        Assert.False(new VerifyServiceStatus(ServiceStatus.Running, Array.Empty<IService>()).KeepWaiting);
        var wait = new VerifyServiceStatus(ServiceStatus.Ready, new IService[] { a, b });
        a.Initialize(new NotificationDispatcher());
        Assert.True(wait.KeepWaiting);
        b.Initialize(new NotificationDispatcher());
        Assert.False(wait.KeepWaiting);

        var done = false;
        a.StartTask(Then(a.WaitForStatus(ServiceStatus.Running), () => done = true));
        host.Step(2);
        Assert.False(done);
        Assert.True(host.LogCapture.Contains("[Concentric.Tests.Core.ServiceAndSettingsTests+Observer] Waiting"));
        a.Run();
        host.Step();
        Assert.True(done);
    }

    [Theory]
    [InlineData(false, 2.0)]
    [InlineData(true, 0.5)]
    public void WaitUntilWithTimeout_ends_at_the_limit_with_an_error_or_earlier_without(bool turnsFalse, double expectedSeconds)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Observer>();
        var result = new OperationResult { Error = new InvalidOperationException("stale") };
        var start = host.Runtime.Time.GameTimeExact;
        double? endedAfter = null;
        var predicate = () => !turnsFalse || host.Runtime.Time.GameTimeExact - start < 0.5 - 1e-9;
        owner.StartTask(Then(Wait(new WaitUntilWithTimeout(predicate, 2f, result)), () => endedAfter = host.Runtime.Time.GameTimeExact - start));
        Assert.True(result.Success);
        host.Step(90);
        Assert.NotNull(endedAfter);
        Assert.Equal(expectedSeconds, endedAfter!.Value, 3);
        Assert.Equal(!turnsFalse, !result.Success);
        if (!turnsFalse)
        {
            Assert.Equal("Operation timed out", result.Error!.Message);
        }
    }

    [Fact]
    public void Without_authored_settings_every_kind_gets_defaults_in_order()
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("c").AddComponent<SettingsContainer>();
        container.FinalizeSettings();
        Assert.Equal(
            new[]
            {
                typeof(ApplicationSettings), typeof(GameSettings), typeof(UiSystemSettings), typeof(TutorialSettings),
                typeof(GameAudioSettings), typeof(LocalNotificationSettings), typeof(SoundSettings), typeof(VFXSettings),
            },
            container.ActiveSettings.Select(s => s.GetType()));
        Assert.Equal("0.0.0", container.AppSettings.appVersion);
        Assert.Null(container.GameSettings.loader);
    }

    public static TheoryData<string, ISettings[]> AuthoredLists => new()
    {
        { "only game settings", new ISettings[] { new GameSettings { loader = "first" } } },
        { "the first of two", new ISettings[] { new GameSettings { loader = "first" }, new GameSettings { loader = "second" } } },
        { "a subclass is skipped", new ISettings[] { new SpecialGameSettings { loader = "special" }, new GameSettings { loader = "first" } } },
    };

    [Theory]
    [MemberData(nameof(AuthoredLists))]
    public void Authored_settings_are_taken_by_exact_class_first_come(string name, ISettings[] authored)
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("c").AddComponent<SettingsContainer>();
        container.allSettings = authored.ToList();
        container.FinalizeSettings();
        Assert.True(container.GameSettings.loader == "first", name);
        Assert.Equal(typeof(GameSettings), container.GameSettings.GetType());
        Assert.Equal(8, container.ActiveSettings.Count);
        Assert.Equal("0.0.0", container.AppSettings.appVersion);
    }

    public static TheoryData<ISettings, string> EachKind => new()
    {
        { new ApplicationSettings { appVersion = "9.9" }, nameof(SettingsContainer.AppSettings) },
        { new TutorialSettings(), nameof(SettingsContainer.TutorialSettings) },
        { new GameAudioSettings(), nameof(SettingsContainer.GameAudioSettings) },
        { new LocalNotificationSettings(), nameof(SettingsContainer.LocalNotificationSettings) },
        { new SoundSettings(), nameof(SettingsContainer.SoundSettings) },
        { new VFXSettings(), nameof(SettingsContainer.VFXSettings) },
    };

    [Theory]
    [MemberData(nameof(EachKind))]
    public void Every_kind_of_authored_settings_is_the_one_the_container_hands_out(ISettings authored, string property)
    {
        using var host = new HeadlessHost();
        var container = new SceneObject("c").AddComponent<SettingsContainer>();
        container.allSettings = new List<ISettings> { authored };
        container.FinalizeSettings();
        Assert.Same(authored, typeof(SettingsContainer).GetProperty(property)!.GetValue(container));
        Assert.Contains(authored, container.ActiveSettings);
    }

    [Fact]
    public void A_settings_file_may_have_comments_and_trailing_commas_and_what_it_leaves_out_is_empty_text()
    {
        using var host = new HeadlessHost();
        host.Runtime.Resources.SetText("settings/ApplicationSettings", "{\n  // the build's version\n  \"appVersion\": \"9.9\",\n}");
        var app = Assert.Single(SettingsAssetLoader.LoadAuthored(host.Runtime).OfType<ApplicationSettings>());
        Assert.Equal("9.9", app.appVersion);
        // A link, an address or a key the file does not give is empty, never some other text.
        var texts = typeof(ApplicationSettings).GetFields().Where(field => field.FieldType == typeof(string) && field.Name != nameof(ApplicationSettings.appVersion));
        Assert.All(texts, field => Assert.True((string?)field.GetValue(app) == "", field.Name));
    }

    [Fact]
    public void The_ui_record_comes_from_its_asset_and_damaged_settings_text_falls_back_to_defaults()
    {
        using var host = new HeadlessHost();
        var record = new UiSystemSettings();
        var container = new SceneObject("c").AddComponent<SettingsContainer>();
        container.allSettings = new List<ISettings> { new UiSystemSettingsAsset { data = record }, record };
        container.FinalizeSettings();
        Assert.Same(record, container.UiSystemSettings);

        host.Runtime.Resources.SetText("settings/GameSettings", "{ \"loader\": ");
        host.Runtime.Resources.SetText("settings/ApplicationSettings", "{ \"appVersion\": \"9.9\" }");
        var loaded = SettingsAssetLoader.LoadAuthored(host.Runtime);
        Assert.Equal("9.9", Assert.Single(loaded.OfType<ApplicationSettings>()).appVersion);
        Assert.Empty(loaded.OfType<GameSettings>());
        Assert.True(host.LogCapture.Contains("Settings file 'settings/GameSettings.json' does not parse", LogLevel.Warning));
        var copy = Assert.Single(Directory.GetFiles(Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME)));
        Assert.Equal("{ \"loader\": ", File.ReadAllText(copy));
        Assert.StartsWith("content-GameSettings", Path.GetFileName(copy));
    }

    [Theory]
    [InlineData("null", "null")]
    [InlineData(" [ { \"loader\": 1 } ]", "an array")]
    [InlineData("// authored\n\"GameSettings\"", "a string")]
    [InlineData("7", "a number")]
    public void A_settings_file_of_anything_but_an_object_is_an_error_named_in_the_log_and_kept_aside(string text, string what)
    {
        using var host = new HeadlessHost();
        host.Runtime.Resources.SetText("settings/GameSettings", text);

        Assert.Empty(SettingsAssetLoader.LoadAuthored(host.Runtime).OfType<GameSettings>());
        Assert.True(host.LogCapture.Contains($"Settings file 'settings/GameSettings.json' holds {what} instead of an object; using the defaults of GameSettings.", LogLevel.Error));
        var copy = Assert.Single(Directory.GetFiles(Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME)));
        Assert.Equal(text, File.ReadAllText(copy));
        Assert.StartsWith("content-GameSettings", Path.GetFileName(copy));
    }

    [Fact]
    public void A_settings_value_the_reader_refuses_in_any_way_is_damage_not_a_crash()
    {
        using var host = new HeadlessHost();
        // A colour that is not one, a lone surrogate in a name and one in a text.
        host.Runtime.Resources.SetText("settings/GameSettings", "{ \"colors\": [\"#zz\"] }");
        host.Runtime.Resources.SetText("settings/TutorialSettings", "{ \"\\ud800\": 1 }");
        host.Runtime.Resources.SetText("settings/ApplicationSettings", "{ \"appVersion\": \"1.\\udc00\" }");

        var loaded = SettingsAssetLoader.LoadAuthored(host.Runtime);
        Assert.Empty(loaded.OfType<GameSettings>());
        Assert.Empty(loaded.OfType<TutorialSettings>());
        Assert.Empty(loaded.OfType<ApplicationSettings>());
        Assert.Equal(3, Directory.GetFiles(Path.Combine(host.DataFolder, DamagedText.FOLDER_NAME)).Length);
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    private static IEnumerator Then(IEnumerator first, Action after)
    {
        yield return first;
        after();
    }

    public class SpecialGameSettings : GameSettings
    {
    }

    private sealed class Observer : Service
    {
        public List<NotificationType> Heard { get; } = new();

        public override IReadOnlyList<NotificationType> ObservedNotifications { get; } =
            new[] { NotificationType.LevelComplete, NotificationType.RestartGame };

        public override void OnNotification(NotificationType notificationType, NotificationParams? notificationParams) =>
            Heard.Add(notificationType);
    }
}
