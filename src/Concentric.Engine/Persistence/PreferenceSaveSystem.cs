namespace Concentric.Engine;

/// <summary>Saves the preference store at the end of every frame that changed it.</summary>
internal sealed class PreferenceSaveSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.FrameEnd;

    public void RunFrame(EngineRuntime runtime) => runtime.Platform.SaveChangedPreferences();
}
