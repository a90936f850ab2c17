/*
 * Exercises TextFitCheck at two levels. The theory gives Misfit one text and one box and compares
 * the message, where null means the text fits. The second test registers a template of its own in
 * a running game, spoils one language file and lets Run go through the templates and languages. It
 * then reads the report's problem lines and checks that the walk left no trace in the runtime.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Services;
using Concentric.Tests.Support;

namespace Concentric.Tests.Services;

public class TextFitCheckTests
{
    // The approximate measurer gives every character half the font size: at 40, 20 units each.
    [Theory]
    [InlineData("Hello", 200f, 60f, false, null)]
    [InlineData("Hello world", 200f, 60f, false, "the text is 220 wide, the box 200")]
    [InlineData("Hello world", 220f, 60f, false, null)]
    [InlineData("Unbreakable", 220f, 60f, true, null)]
    [InlineData("Hello world", 200f, 60f, true, "2 lines are 88 high, the box 60")]
    [InlineData("Hello world", 200f, 88f, true, null)]
    [InlineData("Hi Unbreakable", 200f, 200f, true, "the word \"Unbreakable\" is 220 wide, the box 200")]
    [InlineData("<color=#FF0000>Hello</color>", 100f, 40f, false, null)]
    public void A_label_fits_when_its_lines_stay_inside_the_box_and_no_word_is_broken(string text, float width, float height, bool wrap, string? expected)
    {
        // The font size stays at 40, so widths can be checked by hand: "Hello world" is 11
        // characters, 11 * 20 = 220. That is too wide for 200, while a box of exactly 220 passes.
        // Tags add no width, so the coloured "Hello" needs only 100.
        var box = new TemplateLabel.TextBox(new Vector2(width, height), 40f, TextAlignment.Center, wrap, RichText: true);

        Assert.Equal(expected, TextFitCheck.Misfit(text, box, ApproximateTextMeasurer.Instance));
    }

    [Fact]
    public void The_check_walks_every_registered_template_and_names_the_view_the_id_and_the_language()
    {
        using var host = GameHost.StartRunning();
        var journal = new List<string>();
        host.Runtime.Templates.Register("TightDialog", () =>
        {
            // The first four labels carry an id and are checked. SetByCode has no id, and its 10
            // by 10 box would hardly hold any text, so its absence from the problems shows that it
            // was passed over. NoLabel has an id but no Text to measure.
            var root = new SceneObject("TightDialog").Stretch();
            var panel = new SceneObject("Panel", root).Stretch();
            Localized(panel, "Body", new Vector2(300f, 60f), LocaleConst.PRIVACY_BODY);
            Localized(panel, "Button", new Vector2(300f, 60f), LocaleConst.OK);
            // "Reward in 88 s" is 14 characters: it fits 280 only with the number in place of "{0}".
            Localized(panel, "Countdown", new Vector2(280f, 60f), LocaleConst.AD_REWARD_IN).Wrap = false;
            Localized(panel, "Unknown", new Vector2(300f, 60f), "ids_nowhere");
            Localized(panel, "SetByCode", new Vector2(10f, 10f), "");
            new SceneObject("NoLabel", panel).AddComponent<LocalizedItem>().StringId = LocaleConst.PRIVACY_BODY;
            panel.AddComponent<Probe>().Journal = journal;
            return root;
        });
        // Must come before Run. The spoilt language is still counted in Languages and gets one
        // problem line of its own.
        host.Runtime.Resources.SetText("localization/text_TR", "not a language file");
        var components = host.Runtime.ComponentCount;

        var report = TextFitCheck.Run(host.Runtime, ApproximateTextMeasurer.Instance);

        Assert.Equal(LocaleService.LANGUAGES.Count, report.Languages);
        Assert.Contains(report.Problems, p => p.StartsWith("view 'TightDialog', label 'Panel/Body', id 'ids_privacy_body', Thai: ", StringComparison.Ordinal));
        Assert.Contains(report.Problems, p => p.StartsWith("view 'TightDialog', label 'Panel/Body', id 'ids_privacy_body', English: ", StringComparison.Ordinal));
        Assert.DoesNotContain(report.Problems, p => p.Contains("'Panel/Button'", StringComparison.Ordinal));
        Assert.DoesNotContain(report.Problems, p => p.Contains("'Panel/Countdown', id 'ids_ad_reward_in', English", StringComparison.Ordinal));
        Assert.Contains("view 'TightDialog', label 'Panel/Unknown', id 'ids_nowhere', English: no text", report.Problems);
        Assert.Contains("Turkish: the language file cannot be read", report.Problems);
        Assert.DoesNotContain(report.Problems, p => p.Contains("'Panel/SetByCode'", StringComparison.Ordinal) || p.Contains("'Panel/NoLabel'", StringComparison.Ordinal));
        // A lower bound: four labels come from TightDialog, and templates registered elsewhere may
        // add more than the other 11.
        Assert.True(report.Labels >= 4 + 11, $"{report.Labels} labels: the house ads' are missing");
        // The Probe in the template would have written here had the walk woken the tree, so an
        // empty journal proves that no lifecycle call ran.
        Assert.Empty(journal);
        Assert.Equal(components, host.Runtime.ComponentCount);
    }

    /// <summary>
    /// Builds a centred label of fixed size at font size 40, which keeps the 20 units per
    /// character. The label is returned so that a caller can still turn wrapping off.
    /// </summary>
    private static Text Localized(SceneObject parent, string name, Vector2 size, string stringId)
    {
        var node = new SceneObject(name, parent);
        node.Anchor(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var label = node.AddComponent<Text>();
        label.FontSize = 40f;
        LocalizedItem.Localize(label, stringId);
        return label;
    }
}
