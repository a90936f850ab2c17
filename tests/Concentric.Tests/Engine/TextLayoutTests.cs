/*
 * Checks how TextLayout turns marked-up text into plain text and positioned runs. Most tests call
 * Build with a fake measurer whose advances depend on size alone, so positions can be worked out
 * by hand, and then read the runs, Plain and the totals. The Lines helper turns runs back into
 * lines of text; the markup theory calls StripMarkup directly and needs no measurer.
 */
using Concentric.Engine;

namespace Concentric.Tests.Engine;

public class TextLayoutTests
{
    // One unit per character at size 2: easy widths.
    private sealed class Fixed : ITextMeasurer
    {
        public float Advance(int codepoint, float size) => codepoint == '\n' ? 0f : size / 2f;
    }

    private static readonly Fixed _measurer = new();

    /// <summary>
    /// Runs that share a Y form one line, cut from Plain between the first run's start and the last
    /// run's end. Spaces dropped at a break lie outside that range.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Runs.GroupBy(run => run.Y)
            .Select(line => layout.Plain[line.First().Start..(line.Last().Start + line.Last().Length)])
            .ToArray();

    [Theory]
    [InlineData("<color=#FF0000>red</color> plain", "red plain")]
    [InlineData("<size=30>big</size>", "big")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=-4>x</size>", "<size=-4>x</size>")]
    [InlineData("<color=#00FF00>open", "open")]
    [InlineData("</color>stray", "</color>stray")]
    public void Markup_is_stripped_and_anything_else_stays_as_written(string text, string plain) =>
        Assert.Equal(plain, TextLayout.StripMarkup(text));

    [Fact]
    public void Runs_carry_their_own_size_and_colour_and_nest()
    {
        var layout = TextLayout.Build("a<color=#FF0000>b<size=50%>c</size>d</color>e", 20f, 1000f, 100f, TextAlignment.TopLeft, true, _measurer);

        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, layout.Runs.Select(r => layout.Plain.Substring(r.Start, r.Length)));
        Assert.Equal(new[] { 20f, 20f, 10f, 20f, 20f }, layout.Runs.Select(r => r.Size));
        var red = Color.ParseHex("#FF0000");
        Assert.Equal(new Color?[] { null, red, red, red, null }, layout.Runs.Select(r => r.Color));
        // At size 20 a character advances 10 units, but c is set at 50%, size 10, and advances 5,
        // so d starts at 25.
        Assert.Equal(new[] { 0f, 10f, 20f, 25f, 35f }, layout.Runs.Select(r => r.X));
    }

    [Fact]
    public void Text_wraps_at_spaces_drops_the_spaces_at_a_break_and_breaks_long_words()
    {
        // Size 2: each character is one unit wide; the rect is 10 units.
        var layout = TextLayout.Build("aaa bbb cccc dddddddddddddd\n  ee", 2f, 10f, 100f, TextAlignment.TopLeft, true, _measurer);

        Assert.Equal(new[] { "aaa bbb", "cccc", "dddddddddd", "dddd", "ee" }, Lines(layout));
        // Spaces after a typed newline are kept, unlike those at a wrap, so ee starts two units
        // in.
        Assert.Equal(2f, layout.Runs[^1].X);
        Assert.Equal(10f, layout.ContentWidth);
        Assert.Equal(5, layout.LineCount);
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_rect()
    {
        var layout = TextLayout.Build("aaa bbb ccc", 2f, 5f, 10f, TextAlignment.TopLeft, false, _measurer);
        Assert.Single(Lines(layout));
        // Eleven characters of one unit each, although the rect is 5 wide.
        Assert.Equal(11f, layout.ContentWidth);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Center, 45f, 38f)]
    [InlineData(TextAlignment.BottomRight, 90f, 76f)]
    [InlineData(TextAlignment.Bottom, 45f, 76f)]
    public void Lines_are_aligned_in_the_rect(TextAlignment alignment, float x, float y)
    {
        // "ab" at size 20 is 20 wide and one line of 24 high, in a 110 x 100 rect.
        var layout = TextLayout.Build("ab", 20f, 110f, 100f, alignment, true, _measurer);
        // Centred, the line starts at (110 - 20) / 2 = 45 and its top is at (100 - 24) / 2 = 38;
        // the run's own Y is 2 below that top.
        var run = layout.Runs.Single();
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y + 2f, run.Y, 3);
    }

    [Fact]
    public void Rich_text_off_shows_tags_as_typed() =>
        Assert.Equal("<size=90>x", TextLayout.Build("<size=90>x", 10f, 100f, 10f, TextAlignment.Left, true, _measurer, richText: false).Plain);
}
