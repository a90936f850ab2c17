namespace Concentric.Engine;

/// <summary>An engine system run once per frame at its phase.</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void RunFrame(EngineRuntime runtime);
}
