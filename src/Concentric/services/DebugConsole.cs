using Concentric.Core;
using Concentric.Engine;
using Concentric.UI;

namespace Concentric.Services;

/// <summary>
/// The developer's console: F1 or the backquote key opens and closes its panel over everything, which
/// lists the option containers' actions and values and shows the log.
/// </summary>
public class DebugConsole : Component, IKeyHandler
{
    public const string PANEL_TEMPLATE = "DebugConsole";

    private readonly List<object> _optionContainers = new();
    private InputRouter? _router;

    public event Action<bool>? PanelVisibilityChanged;

    public DebugLog Log { get; private set; } = new();

    public ApplicationSettings ApplicationSettings { get; private set; } = new();

    public IReadOnlyList<object> OptionContainers => _optionContainers;

    public DebugConsoleView? Panel { get; private set; }

    public bool IsPanelOpen => Panel != null;

    public void Initialize(DebugLog log, ApplicationSettings applicationSettings)
    {
        Log = log;
        ApplicationSettings = applicationSettings;
        _router = Runtime.GetSystem<InputRouter>();
        if (_router != null)
        {
            _router.AddKeyHandler(this, UiLayers.KEYS_CONSOLE);
        }
    }

    public void AddOptionContainer(object container)
    {
        if (!_optionContainers.Contains(container))
        {
            _optionContainers.Add(container);
        }
    }

    public void TogglePanel()
    {
        if (IsPanelOpen)
        {
            ClosePanel();
        }
        else
        {
            OpenPanel();
        }
    }

    public void OpenPanel()
    {
        if (IsPanelOpen)
        {
            return;
        }

        var panel = Runtime.Templates.Get(PANEL_TEMPLATE).Instantiate().GetComponent<DebugConsoleView>()!;
        panel.SceneObject.DontDestroyOnLoad();
        PanelVisibilityChanged?.Invoke(true);
        panel.Bind(this);
        Panel = panel;
    }

    public void ClosePanel()
    {
        if (Panel == null)
        {
            return;
        }

        Runtime.Destroy(Panel.SceneObject);
        Panel = null;
        PanelVisibilityChanged?.Invoke(false);
    }

    protected override void OnDestroy()
    {
        if (_router != null)
        {
            _router.RemoveKeyHandler(this);
        }
    }

    /// <summary>The backquote typed into a text field is text, not a request for the console.</summary>
    public bool OnKeyDown(KeyCode key)
    {
        if (key == KeyCode.F1 || (key == KeyCode.Backquote && _router?.Focused == null))
        {
            TogglePanel();
            return true;
        }

        return false;
    }
}
