namespace Concentric.WindowTests.Support;

/// <summary>
/// A test that needs a display: it runs where one exists or Xvfb can make one, and in CI always (where
/// a missing display is a failure); elsewhere it is skipped with the reason.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = DesktopProgram.SkipReason;
    }
}
