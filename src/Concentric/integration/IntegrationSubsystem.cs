using System.Text.Json;
using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Integration;

/// <summary>
/// The root of advertising and analytics, created before the first scene, independent of the
/// application root: loads its settings and runs the internet status, analytics and ads services.
/// </summary>
public sealed class IntegrationSubsystem : Component
{
    public static string Version => "0.9.0";
    public const string OBJECT_NAME = "IntegrationSubsystem";
    public const string SETTINGS_RESOURCE = "IntegrationSettings";
    public const string MISSING_SETTINGS_MESSAGE =
        "Integration Settings not created! Create it in context menu Integration/Integration Settings and put it to any Resources folder!";

    public AdsAnalyticsService? adsAnalyticsService;

    public static IntegrationSubsystem Instance { get; private set; } = null!;

    public IntegrationSettings Settings { get; private set; } = null!;

    public IAnalyticsService AnalyticsService { get; private set; } = null!;

    public IAdsService AdsService { get; private set; } = null!;

    public static void Initialize()
    {
        Log.Info("[INTEGRATION] -> Initialize Integration Subsystem");
        var root = new SceneObject(OBJECT_NAME) { HiddenFromTools = true };
        root.DontDestroyOnLoad();
        Instance = root.AddComponent<IntegrationSubsystem>();
        Instance.Launch();
    }

    private void Launch()
    {
        LoadSettings();
        if (Settings.autoRun)
        {
            Run();
        }
        else
        {
            // Nothing stops here; what fails next is a caller finding no service, so say why first.
            Log.Error($"[INTEGRATION] -> autoRun is off in {SETTINGS_RESOURCE}.json: the analytics and ads services are not created, and the game cannot start without them.");
        }
    }

    private void LoadSettings()
    {
        Log.Info("[INTEGRATION] -> LoadSettings");
        var text = Runtime.Resources.LoadText(SETTINGS_RESOURCE) ?? throw new InvalidOperationException(MISSING_SETTINGS_MESSAGE);
        try
        {
            Settings = JsonSerializer.Deserialize<IntegrationSettings>(text, SettingsAssetLoader.JsonOptions)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception exception) when (OutsideText.IsDamage(exception))
        {
            // Damaged settings must not stop the game: keep a copy, say so, and run on the defaults.
            var copy = DamagedText.KeepAside(Runtime.Platform.DataFolder, "content-" + SETTINGS_RESOURCE, text);
            Log.Warning($"[INTEGRATION] -> {SETTINGS_RESOURCE}.json does not parse ({exception.Message}); using the defaults. A copy is at '{copy}'.");
            Settings = new IntegrationSettings();
        }
    }

    private void Run()
    {
        Log.Info("[INTEGRATION] -> Run");
        SceneObject.AddComponent<InternetStatusService>();
        var analytics = SceneObject.AddComponent<AnalyticsService>();
        AnalyticsService = analytics;
        analytics.RunService(Settings);
        AdsService = SceneObject.AddComponent<AdsService>();
        adsAnalyticsService = new AdsAnalyticsService(AdsService, AnalyticsService);
        adsAnalyticsService.Init();
        AdsService.RunService(Settings);
    }
}
