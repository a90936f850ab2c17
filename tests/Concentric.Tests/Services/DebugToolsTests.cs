using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.Services;

public class DebugToolsTests : IDisposable
{
    private HeadlessHost? _host;

    private static IPlayerDataService PlayerData => App.Get<IPlayerDataService>()!;

    private DebugConsole? Console => SceneObject.Find(DebugTools.OBJECT_NAME)?.GetComponent<DebugConsole>();

    public void Dispose() => _host?.Dispose();

    [Fact]
    public void In_a_production_build_the_tools_remove_themselves_and_no_key_opens_a_console()
    {
        Boot(production: true);

        Assert.Null(SceneObject.Find(DebugTools.OBJECT_NAME)?.GetComponent<DebugTools>());
        Assert.Null(Console);
        _host!.PressKey(KeyCode.F1);
        _host!.PressKey(KeyCode.Backquote);
        Assert.Null(SceneObject.Find(DebugConsole.PANEL_TEMPLATE));
    }

    [Fact]
    public void F1_and_the_backquote_open_and_close_the_panel_with_the_options_in_category_and_sort_order()
    {
        Boot(production: false);
        var visibility = new List<bool>();
        Console!.PanelVisibilityChanged += visibility.Add;

        _host!.PressKey(KeyCode.F1);
        var options = SceneObject.Find(DebugConsole.PANEL_TEMPLATE)!.FindChild(DebugConsoleView.OPTIONS_NAME)!;
        Assert.Equal(
            new[] { "HideAllUI", "ShowAllUI", "AddLoginDay", "AddLoginSession", "SessionsCount", "AddRateUsDay", "ResetRateUsShow", "ResetAllSavedData", "ShowMediationDebugger" },
            options.Children.Select(child => child.Name).Where(name => !name.StartsWith("Category", StringComparison.Ordinal)));

        _host!.PressKey(KeyCode.Backquote);
        Assert.False(Console.IsPanelOpen);
        _host!.Step();
        Assert.Null(SceneObject.Find(DebugConsole.PANEL_TEMPLATE));
        Assert.Equal(new[] { true, false }, visibility);
    }

    [Fact]
    public void Add_login_day_twice_moves_the_first_launch_two_days_back_and_the_sessions_stepper_follows_its_button()
    {
        Boot(production: false);
        var firstLaunch = PlayerData.FirstLaunchTimeStamp;
        var sessions = PlayerData.SessionsCount;
        _host!.PressKey(KeyCode.F1);

        Tap("AddLoginDay");
        Tap("AddLoginDay");
        Tap("AddLoginSession");

        Assert.Equal(firstLaunch - (2 * DebugOptions.SECONDS_PER_DAY), PlayerData.FirstLaunchTimeStamp);
        Assert.Equal(sessions + 1, PlayerData.SessionsCount);
        var stepper = Options().FindChild("SessionsCount")!.GetComponent<DebugStepper>()!;
        Assert.Equal(sessions + 1, stepper.Value);
        _host!.Click(Center(stepper.Minus!.SceneObject));
        Assert.Equal(sessions, PlayerData.SessionsCount);

        PlayerData.IsNeedToShowRateUsDialog = false;
        // Unix seconds are never negative: a day back from "never offered" (0) stays at 0.
        PlayerData.ShowRateUsTimeStamp = 0;
        Tap("AddRateUsDay");
        Assert.Equal(0, PlayerData.ShowRateUsTimeStamp);
        PlayerData.ShowRateUsTimeStamp = TimeUtils.GetTimestamp("s");
        var rateUs = PlayerData.ShowRateUsTimeStamp;
        Tap("AddRateUsDay");
        Tap("ResetRateUsShow");
        Assert.Equal((rateUs - DebugOptions.SECONDS_PER_DAY, true), (PlayerData.ShowRateUsTimeStamp, PlayerData.IsNeedToShowRateUsDialog));

        Tap("HideAllUI");
        Assert.False(App.Instance.GameRoot!.ActiveSelf);
        Tap("ShowAllUI");
        Assert.True(App.Instance.GameRoot!.ActiveSelf);
    }

    [Fact]
    public void The_panel_shows_the_latest_log_lines_and_a_typed_backquote_stays_in_its_text_field()
    {
        Boot(production: false);
        _host!.PressKey(KeyCode.F1);
        Log.Error("the newest line");
        _host!.Step();

        var lines = Console!.Panel!.LogLines;
        Assert.Equal("the newest line", lines[^1].Value);
        Assert.NotEqual(lines[^1].Color, lines[^2].Color);

        BugReporter.Show();
        _host!.Step(2);
        var field = BugReporter.Instance!.DescriptionField!;
        _host!.Click(Center(field.SceneObject));
        _host!.Input.Type("a`b");
        _host!.PressKey(KeyCode.Backquote);
        Assert.True(Console.IsPanelOpen);
        Assert.StartsWith("a`b", field.Value);
    }

    [Fact]
    public void Only_one_form_opens_and_hiding_without_one_does_nothing()
    {
        Boot(production: false);
        BugReporter.Hide();

        BugReporter.Show();
        var first = BugReporter.Instance;
        BugReporter.Show();
        _host!.Step(2);

        Assert.True(BugReporter.IsOpened);
        Assert.Same(first, BugReporter.Instance);
        Assert.Single(_host!.Runtime.Scenes.Survivors.Roots, root => root.Name == BugReporter.TEMPLATE_NAME);

        BugReporter.Hide();
        Assert.False(BugReporter.IsOpened);
        _host!.AdvanceTime(BugReporter.CLOSE_DELAY + 0.05);
        Assert.True(first!.SceneObject.IsDestroyed);
    }

    public static TheoryData<float, int[]> Shares => new()
    {
        { 100f, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { 0f, [9] },
        { 50f, [5, 6, 7, 8, 9] },
        { 25f, [7, 8, 9] },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void The_dump_takes_the_stepper_share_of_the_log_from_the_end(float percent, int[] expected)
    {
        var entries = Enumerable.Range(0, 10).Select(i => new DebugLogEntry(i == 3 ? DebugLogEntry.ERROR : DebugLogEntry.LOG, i.ToString(System.Globalization.CultureInfo.InvariantCulture), "trace " + i)).ToList();

        var dump = BugReporter.ConsoleDump(entries, percent, withStackTraces: false);

        Assert.Equal(expected.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), dump.Select(entry => entry.Message));
        Assert.All(dump, entry => Assert.Equal(entry.Message == "3" ? "trace 3" : "", entry.StackTrace));
        Assert.All(BugReporter.ConsoleDump(entries, percent, withStackTraces: true), entry => Assert.StartsWith("trace", entry.StackTrace));
        Assert.Empty(BugReporter.ConsoleDump([], percent, withStackTraces: true));
    }

    [Fact]
    public void Saving_a_report_writes_its_json_under_bug_reports_and_offers_the_path()
    {
        Boot(production: false);
        Log.Warning("something odd");
        BugReporter.Show();
        _host!.Step(2);
        var form = BugReporter.Instance!;
        form.DescriptionField!.Value = "The ring vanished";
        _host!.Step();
        Assert.StartsWith("Estimated size: ", form.SizeText!.Value);
        Assert.False(form.ScreenshotToggle!.SceneObject.ActiveSelf);

        _host!.Click(Center(form.SubmitButton!.SceneObject));
        _host!.Step(2);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(_host!.DataFolder, BugReporter.FOLDER)));
        Assert.Equal(new Uri(file).AbsoluteUri, form.ReportUrl);
        Assert.Equal(form.ReportUrl, form.ResultMessageText!.Value);
        Assert.True(form.ButtonsContainer!.ActiveSelf);
        Assert.False(form.SubmitButton.SceneObject.ActiveSelf);
        Assert.False(form.DescriptionField.Interactable);

        using var report = JsonDocument.Parse(File.ReadAllText(file));
        var root = report.RootElement;
        Assert.Equal("The ring vanished", root.GetProperty("userDescription").GetString());
        Assert.Contains(root.GetProperty("console").EnumerateArray(), row => row[0].GetString() == "Warning" && row[1].GetString() == "something odd");
        var build = root.GetProperty("systemInformation").GetProperty("Build");
        var settings = App.Get<ApplicationSettings>()!;
        Assert.Equal((settings.appVersion, settings.appVersionCode, true), (build.GetProperty("Version").GetString(), build.GetProperty("Number").GetString(), build.GetProperty("Debug").GetBoolean()));
        Assert.True(root.GetProperty("systemInformation").TryGetProperty("Processor", out _));
        Assert.False(root.TryGetProperty("screenshot", out _));
    }

    [SkippableFact]
    public void A_report_names_paths_in_the_home_folder_with_a_tilde()
    {
        var home = HomeFolder.Path;
        Skip.If(home.Length < 2, "No home folder here.");
        Boot(production: false);
        Log.Warning($"'{Path.Combine(home, "data", "preferences.json")}' cannot be read");
        BugReporter.Show();
        _host!.Step(2);
        var form = BugReporter.Instance!;
        form.Submit();
        _host!.Step(2);

        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_host!.DataFolder, BugReporter.FOLDER))));
        using var report = JsonDocument.Parse(text);
        Assert.Contains(report.RootElement.GetProperty("console").EnumerateArray(), row => row[1].GetString() == $"'{Path.Combine("~", "data", "preferences.json")}' cannot be read");
        Assert.DoesNotContain(home + Path.DirectorySeparatorChar, report.RootElement.GetProperty("console").ToString());
    }

    [Fact]
    public void While_a_report_is_saved_the_form_waits_and_when_it_cannot_be_saved_it_says_so_and_can_try_again()
    {
        Boot(production: false);
        File.WriteAllText(Path.Combine(_host!.DataFolder, BugReporter.FOLDER), "a file where the folder should be");
        for (var i = 0; i < 30; i++)
        {
            Log.Info("line " + i);
        }

        BugReporter.Show();
        _host!.Step(2);
        var form = BugReporter.Instance!;
        var report = form.ReportData;
        _host!.Click(Center(form.NumericStepper!.Minus!.SceneObject));
        _host!.Step();
        Assert.True(form.ReportData.Length < report.Length, "a smaller share of the log made no smaller report");
        form.DescriptionField!.Value = new string('x', 1500);
        _host!.Step();
        Assert.Contains("KB", form.SizeText!.Value);

        form.Submit();
        Assert.True(form.ProgressBar!.SceneObject.ActiveSelf);
        Assert.False(form.OptionsContainer!.ActiveSelf || form.SubmitButton!.SceneObject.ActiveSelf || form.ButtonsContainer!.ActiveSelf);
        Assert.False(form.SubmitButton!.Interactable || form.DescriptionField.Interactable);
        _host!.Step();

        Assert.Equal(BugReporter.ERROR_MESSAGE, form.ResultMessageText!.Value);
        Assert.False(form.ProgressBar.SceneObject.ActiveSelf);
        Assert.True(form.OptionsContainer.ActiveSelf && form.SubmitButton.SceneObject.ActiveSelf);
        Assert.True(form.SubmitButton.Interactable && form.DescriptionField.Interactable);
        Assert.Contains(_host!.LogCapture.Messages(LogLevel.Warning), message => message.Contains("could not be saved"));

        File.Delete(Path.Combine(_host!.DataFolder, BugReporter.FOLDER));
        var clipboard = new RecordingClipboard();
        _host!.Runtime.Platform.Clipboard = clipboard;
        _host!.Click(Center(form.SubmitButton.SceneObject));
        _host!.Click(Center(form.CopyToClipboardButton!.SceneObject));
        Assert.Equal(new[] { form.ReportUrl }, clipboard.Texts);
        Assert.StartsWith("file://", form.ReportUrl);
    }

    [Fact]
    public void Reset_saved_data_empties_the_store_and_the_ads_debugger_reports_to_the_log()
    {
        Boot(production: false);
        _host!.Runtime.Platform.Preferences.SetInt("some_key", 3);
        _host!.PressKey(KeyCode.F1);

        Tap("ResetAllSavedData");
        Tap("ShowMediationDebugger");

        Assert.False(_host!.Runtime.Platform.Preferences.HasKey("some_key"));
        Assert.Contains(_host!.LogCapture.Messages(), message => message.StartsWith("[ADS] -> Mediation debugger: initialized", StringComparison.Ordinal));
    }

    private void Boot(bool production)
    {
        _host = GameHost.StartRunning(host => host.Runtime.Resources.SetText("settings/ApplicationSettings",
            $$"""{ "appVersion": "1.2.3", "appVersionCode": "45", "production": {{(production ? "true" : "false")}} }"""));
        _host!.Step(2);
    }

    private SceneObject Options() => SceneObject.Find(DebugConsole.PANEL_TEMPLATE)!.FindChild(DebugConsoleView.OPTIONS_NAME)!;

    private void Tap(string option) => _host!.Click(Center(Options().FindChild(option)!));

    private static System.Numerics.Vector2 Center(SceneObject node) => DrawList.WorldRect(node, out _).Center;

    private sealed class RecordingClipboard : IClipboard
    {
        public List<string> Texts { get; } = new();

        public void SetText(string text) => Texts.Add(text);
    }
}
