namespace Concentric.Engine;

/// <summary>The points of a frame where engine systems run.</summary>
public enum FramePhase
{
    /// <summary>Host input events, before the components update.</summary>
    Input = 0,

    /// <summary>After the tasks resume: tweens advance.</summary>
    Animate = 1,

    /// <summary>The scene is drawn.</summary>
    Render = 2,

    /// <summary>After end-of-frame waits and deferred destruction: the frame's changes are complete.</summary>
    FrameEnd = 3,
}
