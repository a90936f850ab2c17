using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Concentric.Content;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Game;
using Concentric.Integration;
using Concentric.Tests.Game;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The real game of a returning player past the tutorial, with a browser that keeps the addresses it is
/// asked to open, and the settings, pause and rate-us dialogs as the game's settings link them (or the
/// pause dialog as the settings view). Ten frames a second; a data folder a test may boot again.
/// </summary>
public sealed class OptionsGame : IDisposable
{
    public const double FRAME = 0.1;

    private readonly bool _ownsFolder;

    public OptionsGame(string? options = null, bool pause = false, string? dataFolder = null, Action<IPreferenceStore>? store = null, Action<HeadlessHost>? beforeBoot = null)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "concentric-options-" + Guid.NewGuid().ToString("N"));
        Host = GameHost.StartRunning(host =>
        {
            host.Runtime.Platform.AddressLauncher = Browser;
            var preferences = host.Runtime.Platform.Preferences;
            if (!preferences.HasKey(PreferenceKeys.TUTORIAL_STAGE))
            {
                preferences.SetInt(PreferenceKeys.TUTORIAL_STAGE, (int)TutorialStage.Done);
                preferences.SetInt(PreferenceKeys.IS_RATE_GAME, 0);
            }

            if (options != null)
            {
                preferences.SetString(PreferenceKeys.GAME_OPTIONS, options);
            }

            store?.Invoke(preferences);
            beforeBoot?.Invoke(host);
            if (pause)
            {
                // The settings view carried by the pause dialog's template, as the settings may link it.
                const string PATH = "settings/UiSystemSettingsAsset";
                var asset = JsonNode.Parse(host.Runtime.Resources.LoadText(PATH)!, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
                var names = asset["data"]!["names"]!.AsArray().Select(name => name!.GetValue<string>()).ToList();
                asset["data"]!["templates"]![names.IndexOf(nameof(ViewName.SettingsDialog))] = SettingsDialogTemplates.PAUSE_DIALOG;
                host.Runtime.Resources.SetText(PATH, asset.ToJsonString());
            }
        }, new HeadlessOptions { DataFolder = DataFolder, FrameSeconds = FRAME });
        Host.RunUntil(() => SceneObject.Find(HudTemplates.HUD) != null && Controller.CurrentChip != null && !Dialogs.IsDisplayingDialog, 300, "the game runs with a chip on offer");
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public RecordingAddressLauncher Browser { get; } = new();

    public GameUI Hud => SceneObject.Find(HudTemplates.HUD)!.GetComponent<GameUI>()!;

    public GameController Controller => SceneObject.Find(GameScene.ROOT)!.GetComponent<GameController>()!;

    public IPlayerDataService Player => (IPlayerDataService)App.GetInjectionBinding(typeof(IPlayerDataService))!;

    public IGameOptionsService Options => (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;

    public DialogsService Dialogs => (DialogsService)App.Get(typeof(DialogsService))!;

    public AudioMixer Mixer => Host.Runtime.GetSystem<AudioSystem>()!.Mixer;

    /// <summary>The stored options, as a later start reads them.</summary>
    public string StoredOptions => Host.Runtime.Platform.Preferences.GetString(PreferenceKeys.GAME_OPTIONS, "");

    /// <summary>Taps the HUD's settings button and waits for the dialog to open.</summary>
    public T OpenSettings<T>() where T : OptionsDialog
    {
        Tap(Hud.SceneObject.FindChild(HudTemplates.TOP_PANEL + "/SettingsButton/Face")!);
        return WaitOpen<T>(ViewName.SettingsDialog);
    }

    public T WaitOpen<T>(ViewName name) where T : BaseViewController
    {
        Host.RunUntil(() => Dialogs.GetOpenedDialogByName(name) is BaseViewController { Visibility: ViewVisibility.Visible }, 30, name + " open");
        return (T)Dialogs.GetOpenedDialogByName(name)!;
    }

    /// <summary>A tap on the node, scrolled into view first as a player would.</summary>
    public void Tap(SceneObject node)
    {
        node.GetComponentInParent<ScrollList>()?.Reveal(node);
        Host.Click(DrawList.WorldRect(node, out _).Center);
    }

    public void Tap(Component widget) => Tap(widget.SceneObject);

    /// <summary>A tap at a point of the widget's rect, in fractions of its size from its top-left corner.</summary>
    public void TapAt(Component widget, float x, float y = 0.5f)
    {
        var rect = DrawList.WorldRect(widget.SceneObject, out _);
        Host.Click(new Vector2(rect.X + x * rect.Width, rect.Y + y * rect.Height));
    }

    /// <summary>A tap on the shroud, beside every dialog.</summary>
    public void TapBeside() => Host.Click(new Vector2(540f, 40f));

    public void Settle() => Host.Step(10);

    /// <summary>The app-metrics events of one name, as "key=value" pairs in the order sent.</summary>
    public List<string> Events(params string[] names) =>
        GameFixture.Events(DataFolder).Where(e => names.Contains(e.Name))
            .Select(e => string.Join(" ", new[] { e.Name }.Concat(e.Params.Select(p => $"{p.Key}={p.Value}"))))
            .ToList();

    /// <summary>The names of the events in the analytics file now, without asking the destination to send its buffer first.</summary>
    public List<string> WrittenNames()
    {
        var path = Path.Combine(DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var names = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            names.Add(JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!);
        }

        return names;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder harms nothing.
            }
        }
    }
}
