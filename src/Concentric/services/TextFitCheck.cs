using System.Globalization;
using Concentric.Engine;

namespace Concentric.Services;

/// <summary>
/// Checks that every localized label of every template fits its box in every language with a given
/// font: no line wider than the box, no lines below it, no word broken for want of room.
/// </summary>
public static class TextFitCheck
{
    /// <summary>What a "{0}" in a text stands for while it is measured: two wide digits.</summary>
    public const string SAMPLE_NUMBER = "88";

    // Layout rounding, in canvas units.
    private const float TOLERANCE = 0.5f;

    /// <summary>The labels that were measured and what did not fit, one line per label and language.</summary>
    public sealed record Report(int Labels, int Languages, IReadOnlyList<string> Problems);

    public static Report Run(EngineRuntime runtime, ITextMeasurer measurer)
    {
        var labels = TemplateLabels.Collect(runtime);
        var files = LocaleFile.LoadAll(runtime.Resources);
        var problems = new List<string>();
        foreach (var (language, entries) in files)
        {
            if (entries == null)
            {
                problems.Add($"{language}: the language file cannot be read");
                continue;
            }

            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                texts[entry.LocaleId] = entry.Text;
            }

            foreach (var label in labels)
            {
                if (label.Box == null)
                {
                    continue;
                }

                var where = $"view '{label.Template}', label '{label.Path}', id '{label.StringId}', {language}";
                if (!texts.TryGetValue(label.StringId, out var text))
                {
                    problems.Add($"{where}: no text");
                }
                else if (Misfit(text.Replace("{0}", SAMPLE_NUMBER, StringComparison.Ordinal), label.Box, measurer) is { } reason)
                {
                    problems.Add($"{where}: {reason}");
                }
            }
        }

        return new Report(labels.Count(label => label.Box != null), files.Count, problems);
    }

    /// <summary>Why the text does not fit the box, or none when it does.</summary>
    public static string? Misfit(string text, TemplateLabel.TextBox box, ITextMeasurer measurer)
    {
        var (width, height) = (box.Size.X, box.Size.Y);
        var layout = TextLayout.Build(text, box.FontSize, width, height, box.Alignment, box.Wrap, measurer, box.RichText);
        if (box.Wrap)
        {
            foreach (var word in layout.Plain.Split(' ', '\n'))
            {
                var wordWidth = TextLayout.Build(word, box.FontSize, width, height, box.Alignment, false, measurer, false).ContentWidth;
                if (wordWidth > width + TOLERANCE)
                {
                    return $"the word \"{word}\" is {Units(wordWidth)} wide, the box {Units(width)}";
                }
            }
        }

        if (layout.ContentWidth > width + TOLERANCE)
        {
            return $"the text is {Units(layout.ContentWidth)} wide, the box {Units(width)}";
        }

        // The last line's leading is space, not ink.
        var inkHeight = layout.ContentHeight - (TextLayout.LINE_SPACING - 1f) * box.FontSize;
        return inkHeight > height + TOLERANCE
            ? $"{layout.LineCount} lines are {Units(inkHeight)} high, the box {Units(height)}"
            : null;
    }

    private static string Units(float value) => value.ToString("0", CultureInfo.InvariantCulture);
}
