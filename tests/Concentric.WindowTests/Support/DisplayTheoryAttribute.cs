namespace Concentric.WindowTests.Support;

/// <summary>A table of cases that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = DesktopProgram.SkipReason;
    }
}
