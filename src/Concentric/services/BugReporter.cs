using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Utils;

namespace Concentric.Services;

/// <summary>
/// The bug-report form: the player's description, the tail of the console's log, the build and the
/// machine, put together as one JSON report. Submitting saves it under bug-reports/ in the data folder;
/// nothing is sent anywhere. The answer gives the saved file's address, which can be copied.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "The form's parts keep their framework names.")]
public class BugReporter : LazyDrawComponent
{
    public const string TEMPLATE_NAME = "BugReporter";
    public const string FOLDER = "bug-reports";
    public const string SIZE_FORMAT = "Estimated size: {0}";
    public const string ERROR_MESSAGE = "Error sending bug report";
    public const float CLOSE_DELAY = 0.1f;

    private static BugReporter? _instance;

    public SceneObject? ButtonsContainer;
    public Button? CopyToClipboardButton;
    public TextInput? DescriptionField;
    public DebugStepper? NumericStepper;
    public Button? OpenInBrowserButton;
    public SceneObject? OptionsContainer;
    public Slider? ProgressBar;
    public Text? ResultMessageText;
    public Toggle? ScreenshotToggle;
    public Toggle? StackTraceToggle;
    public Button? SubmitButton;
    public Text? SizeText;

    private string? _cachedScreenshotDataAsBase64String;
    private string? _cachedSystemInformationAsJson;
    private List<DebugLogEntry> _consoleEntries = new();
    private string _reportData = "";
    private string _reportUrl = "";

    public static bool IsOpened => Instance != null;

    /// <summary>The open form; a form of an engine that has shut down is no longer open.</summary>
    public static BugReporter? Instance =>
        _instance != null && !_instance.IsDestroyed && !_instance.SceneObject.IsDestroyed && _instance.Runtime == EngineRuntime.Current ? _instance : null;

    public string ReportData => _reportData;

    public string ReportUrl => _reportUrl;

    /// <summary>Opens the form unless one is open.</summary>
    public static void Show()
    {
        if (IsOpened)
        {
            return;
        }

        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        SceneObjectUtils.CreateSceneObject(runtime.Templates.Get(TEMPLATE_NAME), null);
    }

    public static void Hide() => Instance?.Close();

    public void Close()
    {
        if (_instance == this)
        {
            _instance = null;
        }

        Invoke(DestroyForm, CLOSE_DELAY);
    }

    public void CopyToClipboard() => Runtime.Platform.Clipboard?.SetText(_reportUrl);

    /// <summary>Reports are files here, and the address opener takes only web addresses, so the button stays hidden.</summary>
    public void OpenInBrowser()
    {
        if (SafeAddress.TryNormalize(_reportUrl, out var address, out _))
        {
            Runtime.Platform.AddressLauncher?.Launch(address);
        }
    }

    public void Submit()
    {
        Runtime.GetSystem<InputRouter>()?.SetFocus(null);
        if (ProgressBar != null)
        {
            ProgressBar.Value = 0f;
            ProgressBar.SceneObject.SetActive(true);
        }

        SetResult("");
        ButtonsContainer?.SetActive(false);
        SubmitButton?.SceneObject.SetActive(false);
        SetInteractable(false);
        OptionsContainer?.SetActive(false);
        StartTask(Send());
    }

    /// <summary>The rows of the log from the stepper's share of it to the end; the last line at least.</summary>
    public static List<DebugLogEntry> ConsoleDump(IReadOnlyList<DebugLogEntry> entries, float percent, bool withStackTraces)
    {
        var count = entries.Count;
        if (count == 0)
        {
            return new List<DebugLogEntry>();
        }

        var start = (int)Math.Clamp((1f - (percent / 100f)) * count, 0f, count - 1);
        return entries.Skip(start)
            .Select(entry => withStackTraces || entry.IsErrorOrException ? entry : entry with { StackTrace = "" })
            .ToList();
    }

    protected override void Awake()
    {
        _instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    protected override void _Start()
    {
        _consoleEntries = FindConsole()?.Log.Entries.ToList() ?? new List<DebugLogEntry>();
        SetResult("");
        StackTraceToggle?.SetIsOnWithoutNotify(false);
        ScreenshotToggle?.SetIsOnWithoutNotify(false);
        ScreenshotToggle?.SceneObject.SetActive(false);
        SubmitButton?.SceneObject.SetActive(true);
        ButtonsContainer?.SetActive(false);
        ProgressBar?.SceneObject.SetActive(false);
        SubmitButton?.OnClick.AddListener(Submit);
        CopyToClipboardButton?.OnClick.AddListener(CopyToClipboard);
        OpenInBrowserButton?.OnClick.AddListener(OpenInBrowser);
        DescriptionField?.OnValueChanged.AddListener(_ => Invalidate());
        StackTraceToggle?.OnValueChanged.AddListener(_ => Invalidate());
        ScreenshotToggle?.OnValueChanged.AddListener(_ => Invalidate());
        if (NumericStepper != null)
        {
            NumericStepper.ValueChanged += _ => Invalidate();
        }
    }

    protected override void _Draw()
    {
        BuildReport();
        if (SizeText != null)
        {
            SizeText.Value = string.Format(CultureInfo.InvariantCulture, SIZE_FORMAT, StringUtil.BytesToShortString(Encoding.ASCII.GetByteCount(_reportData), 1, true));
        }
    }

    protected override void _OnTeardown()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static DebugConsole? FindConsole() => SceneObject.Find(DebugTools.OBJECT_NAME)?.GetComponent<DebugConsole>();

    private void BuildReport()
    {
        var report = new JsonObject
        {
            ["userDescription"] = DescriptionField?.Value ?? "",
            ["console"] = ConsoleJson(),
            ["systemInformation"] = JsonNode.Parse(SystemInformationJson()),
        };
        if (ScreenshotToggle is { IsOn: true } && _cachedScreenshotDataAsBase64String != null)
        {
            report["screenshot"] = _cachedScreenshotDataAsBase64String;
        }

        _reportData = report.ToJsonString();
        _cachedScreenshotDataAsBase64String = null;
    }

    private JsonArray ConsoleJson()
    {
        var rows = new JsonArray();
        foreach (var entry in ConsoleDump(_consoleEntries, NumericStepper?.Value ?? 100, StackTraceToggle?.IsOn ?? false))
        {
            // A report leaves the player's hands: paths name the home folder as "~", not the user's name.
            rows.Add(new JsonArray(entry.Kind, HomeFolder.Redact(entry.Message), HomeFolder.Redact(entry.StackTrace)));
        }

        return rows;
    }

    /// <summary>The build first, then the machine; made once, as it does not change while the game runs.</summary>
    private string SystemInformationJson()
    {
        if (_cachedSystemInformationAsJson != null)
        {
            return _cachedSystemInformationAsJson;
        }

        var settings = FindConsole()?.ApplicationSettings ?? App.Get<ApplicationSettings>() ?? new ApplicationSettings();
        var information = new JsonObject
        {
            ["Build"] = new JsonObject
            {
                ["Version"] = settings.appVersion,
                ["Number"] = settings.appVersionCode,
                ["Debug"] = !DebugBuild.IsProduction(settings),
            },
        };
        foreach (var (section, values) in Runtime.Platform.SystemInformation.Report())
        {
            var node = new JsonObject();
            foreach (var (name, value) in values)
            {
                node[name] = HomeFolder.Redact(value);
            }

            information[section] = node;
        }

        return _cachedSystemInformationAsJson = information.ToJsonString();
    }

    /// <summary>Waits for the end of the frame, then saves the report; the answer names the file.</summary>
    private IEnumerator Send()
    {
        yield return WaitEndOfFrame.Instance;
        BuildReport();
        string? path = null;
        try
        {
            path = Save(_reportData);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The bug report could not be saved: {exception.Message}");
        }

        if (path == null)
        {
            OnFailure();
        }
        else
        {
            OnSuccess(new JsonObject { ["url"] = new Uri(path).AbsoluteUri }.ToJsonString());
        }
    }

    private string Save(string report)
    {
        var dataFolder = Runtime.Platform.DataFolder;
        var folder = Path.Combine(dataFolder, FOLDER);
        DataFile.CreateFolder(dataFolder, folder);
        var stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"report-{stamp}.json");
        for (var n = 1; DataFile.KindOf(path) != FileKind.Missing; n++)
        {
            path = Path.Combine(folder, $"report-{stamp}-{n}.json");
        }

        DataFile.WriteAtomically(dataFolder, path, Encoding.UTF8.GetBytes(report));
        Log.Info($"Bug report saved to '{path}'");
        return path;
    }

    private void OnSuccess(string answer)
    {
        using var document = JsonDocument.Parse(answer);
        _reportUrl = document.RootElement.GetProperty("url").GetString() ?? "";
        SetResult(_reportUrl);
        ProgressBar?.SceneObject.SetActive(false);
        SetInteractable(true);
        if (DescriptionField != null)
        {
            DescriptionField.Interactable = false;
        }

        SubmitButton?.SceneObject.SetActive(false);
        ButtonsContainer?.SetActive(true);
        OpenInBrowserButton?.SceneObject.SetActive(false);
    }

    private void OnFailure()
    {
        SetResult(ERROR_MESSAGE);
        ProgressBar?.SceneObject.SetActive(false);
        SetInteractable(true);
        SubmitButton?.SceneObject.SetActive(true);
        OptionsContainer?.SetActive(true);
    }

    private void SetInteractable(bool interactable)
    {
        if (SubmitButton != null)
        {
            SubmitButton.Interactable = interactable;
        }

        if (DescriptionField != null)
        {
            DescriptionField.Interactable = interactable;
        }
    }

    private void SetResult(string text)
    {
        if (ResultMessageText != null)
        {
            ResultMessageText.Value = text;
        }
    }

    private void DestroyForm()
    {
        if (!SceneObject.IsDestroyed)
        {
            Runtime.Destroy(SceneObject);
        }
    }
}
