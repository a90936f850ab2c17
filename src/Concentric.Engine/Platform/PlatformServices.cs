namespace Concentric.Engine;

/// <summary>What the host platform supplies to the game, each behind an interface.</summary>
public sealed class PlatformServices
{
    private IPreferenceStore? _preferences;

    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-user folder for the store, the log and the local SDK files.</summary>
    public string DataFolder { get; }

    /// <summary>Where sound goes; silent until a host opens a device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    /// <summary>The preference store; a file in <see cref="DataFolder"/> unless a host puts another in place.</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences ??= new FilePreferenceStore(DataFolder);
        set => _preferences = value;
    }

    /// <summary>The end-of-frame save; a store nobody opened has nothing to save.</summary>
    public void SaveChangedPreferences() => _preferences?.SaveIfChanged();

    /// <summary>Writes pending changes at once, for pause and quit.</summary>
    public void FlushPreferences() => _preferences?.Flush();
}
