namespace Concentric.Engine;

/// <summary>Resumes after the frame has been rendered.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
