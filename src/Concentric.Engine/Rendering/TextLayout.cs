/*
 * Turns marked-up text into positioned runs of one style each. Build is the way in: Parse strips
 * the tags and records a style index for each kept character, Arrange splits the plain text into
 * lines of words and measures them, and Align shifts the finished lines into the rect and fills
 * the public results. The steps share _styles and _styleOfChar, which must be complete before
 * anything is measured, because a character's width depends on the size in its style. Runs cover
 * words only; spaces show up just as gaps between run offsets.
 */
using System.Globalization;
using System.Text;

namespace Concentric.Engine;

/// <summary>
/// Text with the markup &lt;color=#RRGGBB&gt; and &lt;size=N&gt; laid out in a rect: stripped of its tags,
/// wrapped at spaces (or anywhere inside a word longer than a line), aligned. Offsets are from the
/// rect's top-left corner. A tag that does not parse stays in the text as written.
/// </summary>
public sealed class TextLayout
{
    public const float LINE_SPACING = 1.2f;

    // Baseline of a glyph box, as a fraction of its size: mixed sizes on a line share it.
    private const float BASELINE = 0.8f;

    private readonly List<TextRun> _runs = new();
    /// <summary>
    /// Entry 0 is the base style, present even for empty text; a line without characters takes its
    /// height from it.
    /// </summary>
    private readonly List<Style> _styles = new();
    /// <summary>
    /// Parallel to Plain: one index into _styles for each UTF-16 unit, so the two must keep the
    /// same length.
    /// </summary>
    private int[] _styleOfChar = Array.Empty<int>();

    private TextLayout(string plain)
    {
        Plain = plain;
    }

    public string Plain { get; }

    public IReadOnlyList<TextRun> Runs => _runs;

    public int LineCount { get; private set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    public static TextLayout Build(string text, float fontSize, float width, float height, TextAlignment alignment, bool wrap, ITextMeasurer measurer, bool richText = true)
    {
        var layout = Parse(text, fontSize, richText);
        // Must run once per instance, because Align appends to _runs without clearing it.
        layout.Arrange(width, height, alignment, wrap, measurer);
        return layout;
    }

    /// <summary>The text without its tags.</summary>
    public static string StripMarkup(string text) => Parse(text, 1f, true).Plain;

    /// <summary>
    /// Value equality lets Parse see whether a tag changed anything. A null Color means that no
    /// color tag is in force.
    /// </summary>
    private readonly record struct Style(float Size, Color? Color);

    private static TextLayout Parse(string text, float fontSize, bool richText)
    {
        var plain = new StringBuilder(text.Length);
        var styleOfChar = new List<int>(text.Length);
        // Two separate stacks let color and size tags overlap without strict nesting: closing a
        // color that was opened before a still open size restores the color and leaves the size
        // alone.
        var sizes = new Stack<float>();
        var colors = new Stack<Color?>();
        var styles = new List<Style>();
        var current = new Style(fontSize, null);
        styles.Add(current);
        var i = 0;
        while (i < text.Length)
        {
            // TryTag only recognises the shape of a tag; the switch decides whether it counts.
            // After a rejected one, just the '<' is copied and the scan moves on by one character,
            // so a valid tag that begins before the same '>' is still found.
            if (richText && text[i] == '<' && TryTag(text, i, out var end, out var tag, out var value))
            {
                var accepted = true;
                switch (tag)
                {
                    case "color" when value != null && Color.TryParseHex(value, out var color):
                        colors.Push(current.Color);
                        current = current with { Color = color };
                        break;
                    case "/color" when value == null && colors.Count > 0:
                        current = current with { Color = colors.Pop() };
                        break;
                    case "size" when value != null && TrySize(value, fontSize, out var size):
                        sizes.Push(current.Size);
                        current = current with { Size = size };
                        break;
                    case "/size" when value == null && sizes.Count > 0:
                        current = current with { Size = sizes.Pop() };
                        break;
                    default:
                        accepted = false;
                        break;
                }

                if (accepted)
                {
                    // Only the last entry is compared, so a style may be listed twice: base, red
                    // and base again give three entries, and characters kept afterwards point at
                    // index 2.
                    if (styles[^1] != current)
                    {
                        styles.Add(current);
                    }

                    i = end;
                    continue;
                }
            }

            plain.Append(text[i]);
            styleOfChar.Add(styles.Count - 1);
            i++;
        }

        var layout = new TextLayout(plain.ToString()) { _styleOfChar = styleOfChar.ToArray() };
        layout._styles.AddRange(styles);
        return layout;
    }

    /// <summary>
    /// Splits the text between '&lt;' and the next '&gt;' into a name and, after the first '=', a
    /// value with its quotes trimmed. For a tag at index 0 with the body size=24, the '&gt;' is at
    /// 8 and end comes back as 9, the first character after the tag.
    /// </summary>
    private static bool TryTag(string text, int start, out int end, out string tag, out string? value)
    {
        end = text.IndexOf('>', start + 1);
        tag = "";
        value = null;
        // At most 39 characters may stand between the brackets, so a '<' with a distant '>' is
        // plain text.
        if (end < 0 || end - start > 40)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        var equals = body.IndexOf('=');
        tag = (equals < 0 ? body : body[..equals]).ToString();
        value = equals < 0 ? null : body[(equals + 1)..].ToString().Trim('"');
        end++;
        return tag.Length > 0;
    }

    /// <summary>
    /// A percentage refers to the base font size, not to the enclosing size: with base 20, 150%
    /// gives 30 at any nesting depth. The limit of 10000 applies to the number as written, before
    /// the percentage is worked out.
    /// </summary>
    private static bool TrySize(string value, float fontSize, out float size)
    {
        size = 0f;
        var percent = value.EndsWith('%');
        if (!float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || !float.IsFinite(number) || number <= 0f || number > 10000f)
        {
            return false;
        }

        size = percent ? fontSize * number / 100f : number;
        return true;
    }

    private Style StyleAt(int index) => _styles[_styleOfChar[index]];

    private void Arrange(float width, float height, TextAlignment alignment, bool wrap, ITextMeasurer measurer)
    {
        // Runs in pending have X relative to the start of their line and Y still 0; each entry of
        // lines marks a slice of them. Align completes the offsets, which depend on the final line
        // width and the total height.
        var lines = new List<(int FirstRun, int RunCount, float Width, float MaxSize)>();
        var pending = new List<TextRun>();
        // Without wrapping, or without a positive width, the infinite limit leaves newlines as the
        // only thing that ends a line early.
        var maxWidth = wrap && width > 0f ? width : float.PositiveInfinity;
        // The pen position, spaces included, while inkWidth is where the last word ended. At 10
        // per character, "ab " leaves x at 30 and inkWidth at 20.
        var x = 0f;
        var inkWidth = 0f;
        var lineMax = 0f;
        var lineStart = 0;
        var wrapped = false;

        void EndLine(bool byWrap)
        {
            // A wrapped line is measured to the end of its last word, so the spaces at the break
            // do not shift its alignment; a line ended by a newline or the end of the text keeps
            // its trailing spaces.
            lines.Add((lineStart, pending.Count - lineStart, byWrap ? inkWidth : x, lineMax > 0f ? lineMax : _styles[0].Size));
            lineStart = pending.Count;
            x = 0f;
            inkWidth = 0f;
            lineMax = 0f;
            wrapped = byWrap;
        }

        void Place(int from, int to)
        {
            // One run per stretch of one style inside [from, to).
            var runStart = from;
            var runX = x;
            for (var k = from; k < to; k++)
            {
                // A style change inside a word starts a new run at the current pen position, so
                // the pieces stay adjacent on one line.
                if (_styleOfChar[k] != _styleOfChar[runStart])
                {
                    AddRun(runStart, k, runX);
                    runStart = k;
                    runX = x;
                }

                x += Advance(measurer, k);
            }

            AddRun(runStart, to, runX);
            inkWidth = x;
        }

        void AddRun(int from, int to, float runX)
        {
            var style = StyleAt(from);
            pending.Add(new TextRun(from, to - from, runX, 0f, style.Size, style.Color));
            lineMax = MathF.Max(lineMax, style.Size);
        }

        var text = Plain;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                EndLine(byWrap: false);
                i++;
                continue;
            }

            if (c == ' ')
            {
                // Spaces that would start a wrapped line are dropped; indentation after a newline stays.
                if (x > 0f || !wrapped)
                {
                    // A space creates no run, yet its size still counts towards the line height.
                    lineMax = MathF.Max(lineMax, StyleAt(i).Size);
                    x += Advance(measurer, i);
                }

                i++;
                continue;
            }

            var wordEnd = i;
            var wordWidth = 0f;
            while (wordEnd < text.Length && text[wordEnd] is not (' ' or '\n'))
            {
                wordWidth += Advance(measurer, wordEnd);
                wordEnd++;
            }

            // With inkWidth at 0 the line is empty or only indented, and breaking would just leave
            // a blank line. At 10 per character and width 100, "aaaa bbbbbb" has x at 50 before
            // the second word; 50 + 60 exceeds 100, so that word moves down and the first line is
            // 40 wide.
            if (inkWidth > 0f && x + wordWidth > maxWidth)
            {
                EndLine(byWrap: true);
            }

            if (x + wordWidth <= maxWidth)
            {
                Place(i, wordEnd);
                i = wordEnd;
                continue;
            }

            // A word longer than a line breaks where it must, at least one character per line.
            var k = i;
            while (k < wordEnd)
            {
                var piece = k;
                var pieceWidth = 0f;
                while (piece < wordEnd)
                {
                    var advance = Advance(measurer, piece);
                    // The test piece > k guarantees progress: without it, a character wider than
                    // the line would never be placed and the loop would not end. At width 25 and
                    // 10 per character, a word of six splits into 2, 2 and 2.
                    if (piece > k && x + pieceWidth + advance > maxWidth)
                    {
                        break;
                    }

                    pieceWidth += advance;
                    piece++;
                }

                Place(k, piece);
                k = piece;
                // The last piece leaves its line open, so the text that follows continues behind
                // it.
                if (k < wordEnd)
                {
                    EndLine(byWrap: true);
                }
            }

            i = wordEnd;
        }

        EndLine(byWrap: false);
        Align(lines, pending, width, height, alignment);
    }

    private float Advance(ITextMeasurer measurer, int index)
    {
        var c = Plain[index];
        // The high half of a surrogate pair is measured as the whole codepoint, so the low half
        // adds no width.
        if (char.IsLowSurrogate(c))
        {
            return 0f;
        }

        var codepoint = char.IsHighSurrogate(c) && index + 1 < Plain.Length && char.IsLowSurrogate(Plain[index + 1])
            ? char.ConvertToUtf32(c, Plain[index + 1])
            : c;
        return measurer.Advance(codepoint, StyleAt(index).Size);
    }

    private void Align(List<(int FirstRun, int RunCount, float Width, float MaxSize)> lines, List<TextRun> pending, float width, float height, TextAlignment alignment)
    {
        var (horizontal, vertical) = Factors(alignment);
        var total = 0f;
        foreach (var line in lines)
        {
            total += line.MaxSize * LINE_SPACING;
        }

        // The total must be known before the first line can be placed. Text taller than the rect
        // makes the free space negative: it then overflows at the bottom, at both ends or at the
        // top, depending on the vertical factor.
        var y = (height - total) * vertical;
        var widest = 0f;
        foreach (var line in lines)
        {
            var lineHeight = line.MaxSize * LINE_SPACING;
            var dx = (width - line.Width) * horizontal;
            // For one line of size 20 centred in height 100, the total is 24, y is 38 and the
            // baseline 38 + 2 + 16 = 56. A run of size 20 gets Y 40 and one of size 10 gets Y 48,
            // so both stand on the same baseline.
            var baseline = y + (lineHeight - line.MaxSize) / 2f + line.MaxSize * BASELINE;
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = pending[r];
                if (run.Length == 0)
                {
                    continue;
                }

                _runs.Add(run with { X = run.X + dx, Y = baseline - run.Size * BASELINE });
            }

            widest = MathF.Max(widest, line.Width);
            y += lineHeight;
        }

        LineCount = lines.Count;
        ContentWidth = widest;
        ContentHeight = total;
    }

    /// <summary>
    /// The share of free space that goes to the left of and above the text. The last arm takes
    /// every value not listed, which puts the text at the bottom right.
    /// </summary>
    private static (float Horizontal, float Vertical) Factors(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
