namespace Concentric.Engine;

/// <summary>A network that does what a test says: up or down, pings answered after some frames or never.</summary>
public sealed class ScriptedReachability : IReachability
{
    public bool IsNetworkAvailable { get; set; } = true;

    /// <summary>Frames until a ping answers; negative for never.</summary>
    public int PingAnswerFrames { get; set; } = 1;

    public List<string> PingedAddresses { get; } = new();

    public IPingOperation StartPing(string address)
    {
        LoopbackGuard.Require(address);
        PingedAddresses.Add(address);
        var runtime = EngineRuntime.Current;
        return new Operation(runtime, PingAnswerFrames < 0 ? long.MaxValue : (runtime?.Time.FrameCount ?? 0) + PingAnswerFrames);
    }

    private sealed class Operation(EngineRuntime? runtime, long answerFrame) : IPingOperation
    {
        public bool IsDone => (runtime?.Time.FrameCount ?? long.MaxValue) >= answerFrame;
    }
}
