namespace Concentric.Engine;

/// <summary>Font metrics used to lay text out: the advance of one code point at a font size.</summary>
public interface ITextMeasurer
{
    float Advance(int codepoint, float size);
}
