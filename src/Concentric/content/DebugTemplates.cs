/*
 * Builds two overlays, each a stretched root with its own canvas, registered under the names that
 * DebugConsole and BugReporter define. The console's root gets only its view component. The bug
 * form is laid out here in full: fixed offsets from the card's top place the controls, and each
 * control the form has to read or change is stored in one of its fields. Caption, Button, Field
 * and ToggleRow are the small builders for this, and they show literal English text.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Content;

/// <summary>The developer's console panel and the bug-report form, both drawn over everything else.</summary>
public static class DebugTemplates
{
    /// <summary>
    /// One above the console, so that the form covers it when both are open.
    /// </summary>
    public const int FORM_SORTING_ORDER = DebugConsoleView.SORTING_ORDER + 1;
    public const float FORM_HEIGHT = 1240f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Templates.Register(DebugConsole.PANEL_TEMPLATE, BuildConsole);
        runtime.Templates.Register(BugReporter.TEMPLATE_NAME, BuildBugReporter);
    }

    private static SceneObject BuildConsole()
    {
        var root = new SceneObject(DebugConsole.PANEL_TEMPLATE).Stretch();
        root.AddComponent<Canvas>().SortingOrder = DebugConsoleView.SORTING_ORDER;
        root.AddComponent<DebugConsoleView>();
        return root;
    }

    private static SceneObject BuildBugReporter()
    {
        var root = new SceneObject(BugReporter.TEMPLATE_NAME).Stretch();
        root.AddComponent<Canvas>().SortingOrder = FORM_SORTING_ORDER;
        var form = root.AddComponent<BugReporter>();

        // Taps beside the card land on this and go no further.
        ViewKit.Themed(ViewKit.Fill("Blocker", root).AddComponent<Image>(), ThemeToken.Shroud);
        var card = ViewKit.DialogCard(root, FORM_HEIGHT);
        // The space between the card's left and right padding; the rows of the form share it, and
        // x is their left edge.
        var width = Theme.DIALOG_WIDTH - (2f * Theme.PADDING);
        var x = Theme.PADDING;
        Caption(ViewKit.Place("Title", card, x, Theme.PADDING, width, 80f), "Report a bug", Theme.HEADING_SIZE, ThemeToken.Ink);
        Caption(ViewKit.Place("DescriptionLabel", card, x, 152f, width, 48f), "What went wrong?", Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        form.DescriptionField = Field(ViewKit.Place("Description", card, x, 208f, width, 192f));

        // The offsets inside this container count from its own top, so the block can be moved or
        // hidden as one. It ends at 432 + 264 = 696, just above the size line at 712.
        var options = ViewKit.Place("Options", card, x, 432f, width, 264f);
        form.OptionsContainer = options;
        Caption(ViewKit.Place("LogLabel", options, 0f, 0f, 300f, Theme.MIN_HIT), "Log to include", Theme.BODY_SIZE, ThemeToken.Ink);
        var stepperRow = ViewKit.Place("LogShare", options, 0f, 0f, width, Theme.MIN_HIT);
        form.NumericStepper = DebugConsoleView.BuildStepper(stepperRow, 360f, 10);
        form.NumericStepper.Min = 0;
        form.NumericStepper.Max = 100;
        form.NumericStepper.Suffix = " %";
        form.NumericStepper.SetValueWithoutNotify(100);
        form.StackTraceToggle = ToggleRow(ViewKit.Place("StackTraces", options, 0f, 144f, width, Theme.MIN_HIT), "Stack traces of every line");
        form.ScreenshotToggle = ToggleRow(ViewKit.Place("Screenshot", options, 0f, 144f, width, Theme.MIN_HIT), "Attach a screenshot");

        form.SizeText = Caption(ViewKit.Place("Size", card, x, 712f, width, 48f), "", Theme.CAPTION_SIZE, ThemeToken.MutedInk);
        form.ResultMessageText = Caption(ViewKit.Place("Result", card, x, 776f, width, 160f), "", Theme.CAPTION_SIZE, ThemeToken.Ink);
        // The message is shown as plain text, so angle brackets in it appear as they are instead
        // of being read as tags.
        form.ResultMessageText.RichText = false;
        var spinner = ViewKit.Place("Progress", card, x, 952f, width, 24f);
        ViewKit.Paint(spinner, ThemeToken.Track, ImageShape.RoundedRectangle, 12f, takesInput: false);
        form.ProgressBar = spinner.AddComponent<Slider>();
        // Only displays progress; the user cannot drag it.
        form.ProgressBar.Interactable = false;

        // Counted from the card's top, so that the row ends one padding above the card's bottom
        // edge.
        var rowTop = FORM_HEIGHT - Theme.PADDING - Theme.BUTTON_HEIGHT;
        var (left, right) = ViewKit.ButtonPair(card, rowTop);
        Button(left, "Close", ButtonStyle.Secondary).OnClick.AddListener(form.Close);
        form.SubmitButton = Button(right, "Save report", ButtonStyle.Primary);
        // Has the card's size, so rowTop means the same height in both and Copy path lands on the
        // place of Save report. As a later child it is drawn on top; hiding this container
        // uncovers Save report again. The left half of its pair lies over Close and gets no
        // button.
        var buttons = ViewKit.Place("Buttons", card, 0f, 0f, Theme.DIALOG_WIDTH, FORM_HEIGHT);
        form.ButtonsContainer = buttons;
        var (_, copy) = ViewKit.ButtonPair(buttons, rowTop);
        form.CopyToClipboardButton = Button(copy, "Copy path", ButtonStyle.Primary);
        form.OpenInBrowserButton = Button(ViewKit.Place("Open", buttons, Theme.PADDING, rowTop - Theme.BUTTON_HEIGHT - Theme.GAP, width, Theme.BUTTON_HEIGHT), "Open", ButtonStyle.Secondary);
        return root;
    }

    /// <summary>
    /// The text is set on the finished label instead of being passed as a text id, the way the
    /// dialogs pass ids_ok.
    /// </summary>
    private static Text Caption(SceneObject node, string text, float size, ThemeToken token)
    {
        var label = ViewKit.Label(node, "", size, token, TextAlignment.Left);
        label.Value = text;
        return label;
    }

    /// <summary>
    /// Relies on TextButton creating a child named LABEL_NAME with a Text on it; without that
    /// child, the lookup throws while the form is being built.
    /// </summary>
    private static Button Button(SceneObject node, string caption, ButtonStyle style)
    {
        var button = ViewKit.TextButton(node, "", style);
        node.FindChild(ViewKit.LABEL_NAME)!.GetComponent<Text>()!.Value = caption;
        return button;
    }

    private static TextInput Field(SceneObject node)
    {
        ViewKit.Paint(node, ThemeToken.Track, ImageShape.RoundedRectangle, Theme.BUTTON_RADIUS);
        var display = ViewKit.Label(ViewKit.Fill("Text", node), "", Theme.BODY_SIZE, ThemeToken.Ink, TextAlignment.Left);
        // On a stretched node a negative size shrinks it against its parent: 48 narrower and 32
        // lower, so the 192 high description field leaves 160 for text.
        display.SceneObject.SizeDelta = new Vector2(-48f, -32f);
        var input = node.AddComponent<TextInput>();
        input.TextDisplay = display;
        input.Placeholder = "Steps, what you expected, what happened";
        input.CharacterLimit = 2000;
        input.TextColor = Theme.Current.Ink;
        return input;
    }

    private static Toggle ToggleRow(SceneObject row, string caption)
    {
        var box = ViewKit.Place("Box", row, 0f, 0f, Theme.MIN_HIT, Theme.MIN_HIT);
        ViewKit.Paint(box, ThemeToken.Track, ImageShape.RoundedRectangle, Theme.BUTTON_RADIUS);
        var mark = ViewKit.Box("Mark", box, ViewKit.Center, new Vector2(56f, 56f), Vector2.Zero);
        // The mark takes no input, so it does not catch taps meant for the toggle on the row.
        ViewKit.Paint(mark, ThemeToken.Accent, ImageShape.RoundedRectangle, 16f, takesInput: false);
        // The toggle is the whole row, so hiding it hides its caption too and a tap on the caption counts.
        var toggle = row.AddComponent<Toggle>();
        toggle.Graphic = mark;
        Caption(ViewKit.Place("Caption", row, Theme.MIN_HIT + 24f, 0f, 600f, Theme.MIN_HIT), caption, Theme.BODY_SIZE, ThemeToken.Ink);
        return toggle;
    }
}
