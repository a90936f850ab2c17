namespace Concentric.Engine;

public enum LoopType
{
    /// <summary>Every loop runs from the start to the end.</summary>
    Restart = 0,

    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo = 1,
}
