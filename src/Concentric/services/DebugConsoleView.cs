using Concentric.Engine;
using Concentric.UI;
using INotifyPropertyChanged = System.ComponentModel.INotifyPropertyChanged;
using PropertyChangedEventArgs = System.ComponentModel.PropertyChangedEventArgs;

namespace Concentric.Services;

/// <summary>
/// The console's panel: every option as a button or a stepper under its category, the latest lines of
/// the log in their kind's colour, and the bug-report form's button. It is drawn over everything.
/// </summary>
public class DebugConsoleView : Component
{
    public const int SORTING_ORDER = 40;
    public const float ROW_HEIGHT = Theme.MIN_HIT;
    public const float ROW_GAP = 16f;
    public const float LOG_LINE_HEIGHT = 38f;
    public const float CATEGORY_WIDTH = 160f;
    public const float OPTION_TEXT_SIZE = 36f;
    public const string LOG_LINE_NAME = "Line";
    public const string OPTIONS_NAME = "Options";
    public const string LOG_NAME = "Log";

    /// <summary>About what fits across the panel at the caption size.</summary>
    public const int MAX_LINE_LENGTH = 62;

    private static readonly (Color Light, Color Dark) _warningInk = (Color.ParseHex("#7A4F00"), Color.ParseHex("#F2C14E"));
    private static readonly (Color Light, Color Dark) _errorInk = (Color.ParseHex("#B00020"), Color.ParseHex("#FF8A80"));

    private readonly List<(DebugOptionEntry Entry, DebugStepper Stepper)> _steppers = new();
    private readonly List<Text> _lines = new();
    private DebugConsole? _console;
    private Text? _logTitle;
    private bool _logChanged = true;

    public IReadOnlyList<Text> LogLines => _lines;

    /// <summary>Builds the panel for the console's options; the template made the root.</summary>
    public void Bind(DebugConsole console)
    {
        _console = console;
        var root = SceneObject;
        // The backdrop takes every tap, so nothing under the console reacts.
        ViewKit.Themed(ViewKit.Fill("Backdrop", root).AddComponent<Image>(), ThemeToken.Background, 0.97f);
        var width = 1080f - 2f * Theme.MARGIN;
        ViewKit.Label(ViewKit.Place("Title", root, Theme.MARGIN, Theme.MARGIN, width - 260f, 80f), "", Theme.HEADING_SIZE, ThemeToken.Ink, TextAlignment.Left).Value = "Developer console";
        Button(ViewKit.Place("Close", root, 1080f - Theme.MARGIN - 240f, Theme.MARGIN - 16f, 240f, ROW_HEIGHT), "Close", ButtonStyle.Secondary, console.ClosePanel);

        var top = BuildOptions(ViewKit.Place(OPTIONS_NAME, root, Theme.MARGIN, 160f, width, 0f), console, width);

        _logTitle = ViewKit.Label(ViewKit.Place("LogTitle", root, Theme.MARGIN, top + 24f, width, 48f), "", Theme.CAPTION_SIZE, ThemeToken.MutedInk, TextAlignment.Left);
        var logTop = top + 80f;
        var logBottom = 1920f - Theme.MARGIN - Theme.BUTTON_HEIGHT - Theme.GAP;
        var box = ViewKit.Place(LOG_NAME, root, Theme.MARGIN, logTop, width, logBottom - logTop);
        ViewKit.Paint(box, ThemeToken.Surface, ImageShape.RoundedRectangle, Theme.BUTTON_RADIUS, takesInput: false);
        var count = (int)((logBottom - logTop - 2f * ROW_GAP) / LOG_LINE_HEIGHT);
        for (var i = 0; i < count; i++)
        {
            var line = ViewKit.Label(ViewKit.Place(LOG_LINE_NAME + i, box, 24f, ROW_GAP + (i * LOG_LINE_HEIGHT), width - 48f, LOG_LINE_HEIGHT), "", Theme.CAPTION_SIZE, ThemeToken.Ink, TextAlignment.Left);
            line.Wrap = false;
            line.RichText = false;
            _lines.Add(line);
        }

        var third = (width - 2f * 24f) / 3f;
        var buttonsTop = 1920f - Theme.MARGIN - Theme.BUTTON_HEIGHT;
        Button(ViewKit.Place("BugReport", root, Theme.MARGIN, buttonsTop, third, Theme.BUTTON_HEIGHT), "Report a bug", ButtonStyle.Primary, BugReporter.Show);
        Button(ViewKit.Place("ClearLog", root, Theme.MARGIN + third + 24f, buttonsTop, third, Theme.BUTTON_HEIGHT), "Clear log", ButtonStyle.Secondary, console.Log.Clear);
        Button(ViewKit.Place("CloseBottom", root, Theme.MARGIN + (2f * (third + 24f)), buttonsTop, third, Theme.BUTTON_HEIGHT), "Close", ButtonStyle.Secondary, console.ClosePanel);

        console.Log.Changed += OnLogChanged;
        foreach (var container in console.OptionContainers.OfType<INotifyPropertyChanged>())
        {
            container.PropertyChanged += OnPropertyChanged;
        }
    }

    protected override void Update()
    {
        if (_logChanged)
        {
            _logChanged = false;
            ShowLog();
        }
    }

    protected override void OnDestroy()
    {
        if (_console == null)
        {
            return;
        }

        _console.Log.Changed -= OnLogChanged;
        foreach (var container in _console.OptionContainers.OfType<INotifyPropertyChanged>())
        {
            container.PropertyChanged -= OnPropertyChanged;
        }
    }

    private static Button Button(SceneObject node, string caption, ButtonStyle style, Action click)
    {
        var button = ViewKit.TextButton(node, "", style);
        node.FindChild(ViewKit.LABEL_NAME)!.GetComponent<Text>()!.Value = caption;
        button.OnClick.AddListener(() => Run(caption, click));
        return button;
    }

    /// <summary>An option that fails says so in the log; the console stays.</summary>
    private static void Run(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Error($"[DEBUG] '{what}' failed: {exception.GetBaseException().Message}", exception);
        }
    }

    /// <summary>One row per category for its buttons, two to a row, and a row per stepper; returns where the rows end.</summary>
    private float BuildOptions(SceneObject area, DebugConsole console, float width)
    {
        var y = 0f;
        var buttonWidth = (width - CATEGORY_WIDTH - 24f - ROW_GAP) / 2f;
        foreach (var category in DebugOptionEntry.Collect(console.OptionContainers).GroupBy(entry => entry.Category))
        {
            ViewKit.Label(ViewKit.Place("Category " + category.Key, area, 0f, y, CATEGORY_WIDTH, ROW_HEIGHT), "", Theme.CAPTION_SIZE, ThemeToken.MutedInk, TextAlignment.Left).Value = category.Key;
            var column = 0;
            foreach (var entry in category)
            {
                if (entry.IsStepper)
                {
                    y += column == 0 ? 0f : ROW_HEIGHT + ROW_GAP;
                    column = 0;
                    AddStepper(area, entry, CATEGORY_WIDTH + 24f, y);
                    y += ROW_HEIGHT + ROW_GAP;
                    continue;
                }

                var node = ViewKit.Place(entry.Name, area, CATEGORY_WIDTH + 24f + (column * (buttonWidth + ROW_GAP)), y, buttonWidth, ROW_HEIGHT);
                Button(node, entry.Label, ButtonStyle.Secondary, entry.Invoke).SceneObject.FindChild(ViewKit.LABEL_NAME)!.GetComponent<Text>()!.FontSize = OPTION_TEXT_SIZE;
                column++;
                if (column == 2)
                {
                    column = 0;
                    y += ROW_HEIGHT + ROW_GAP;
                }
            }

            y += column == 0 ? 0f : ROW_HEIGHT + ROW_GAP;
        }

        return 160f + y;
    }

    private void AddStepper(SceneObject area, DebugOptionEntry entry, float x, float y)
    {
        var row = ViewKit.Place(entry.Name, area, x, y, 640f, ROW_HEIGHT);
        ViewKit.Label(ViewKit.Place("Label", row, 0f, 0f, 240f, ROW_HEIGHT), "", Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Left).Value = entry.Label;
        var stepper = BuildStepper(row, 260f, entry.Option.Step);
        stepper.SetValueWithoutNotify(entry.Value);
        stepper.ValueChanged += value => Run(entry.Label, () => entry.Value = value);
        _steppers.Add((entry, stepper));
    }

    /// <summary>A minus button, the number and a plus button from <paramref name="x"/> along the row.</summary>
    public static DebugStepper BuildStepper(SceneObject row, float x, int step)
    {
        var stepper = row.AddComponent<DebugStepper>();
        stepper.Step = step;
        stepper.Minus = Button(ViewKit.Place("Minus", row, x, 0f, ROW_HEIGHT, ROW_HEIGHT), "-", ButtonStyle.Secondary, () => { });
        stepper.Display = ViewKit.Label(ViewKit.Place("Value", row, x + ROW_HEIGHT, 0f, 160f, ROW_HEIGHT), "", Theme.BODY_SIZE, ThemeToken.Ink);
        stepper.Plus = Button(ViewKit.Place("Plus", row, x + ROW_HEIGHT + 160f, 0f, ROW_HEIGHT, ROW_HEIGHT), "+", ButtonStyle.Secondary, () => { });
        return stepper;
    }

    private void OnLogChanged() => _logChanged = true;

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs args)
    {
        foreach (var (entry, stepper) in _steppers)
        {
            if (entry.Container == sender && (args.PropertyName == null || args.PropertyName == entry.Name))
            {
                stepper.SetValueWithoutNotify(entry.Value);
            }
        }
    }

    /// <summary>The newest lines at the bottom, each cut to one line.</summary>
    private void ShowLog()
    {
        var entries = _console!.Log.Entries.TakeLast(_lines.Count).ToList();
        _logTitle!.Value = $"Log: {_console.Log.Entries.Count} lines";
        var dark = Theme.IsDark;
        for (var i = 0; i < _lines.Count; i++)
        {
            var index = i - (_lines.Count - entries.Count);
            var line = _lines[i];
            if (index < 0)
            {
                line.Value = "";
                continue;
            }

            var entry = entries[index];
            var message = entry.Message.ReplaceLineEndings(" ");
            line.Value = message.Length > MAX_LINE_LENGTH ? message[..(MAX_LINE_LENGTH - 1)] + "…" : message;
            line.Color = entry.Kind switch
            {
                DebugLogEntry.WARNING => dark ? _warningInk.Dark : _warningInk.Light,
                DebugLogEntry.ERROR or DebugLogEntry.EXCEPTION => dark ? _errorInk.Dark : _errorInk.Light,
                _ => Theme.Current.Ink,
            };
        }
    }
}
