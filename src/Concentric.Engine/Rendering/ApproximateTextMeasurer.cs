using System.Globalization;

namespace Concentric.Engine;

/// <summary>Metrics without a font: a fixed fraction of the size per character, nothing for marks.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float ADVANCE_PER_SIZE = 0.5f;

    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(int codepoint, float size)
    {
        if (codepoint == '\n')
        {
            return 0f;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark ? 0f : size * ADVANCE_PER_SIZE;
    }
}
