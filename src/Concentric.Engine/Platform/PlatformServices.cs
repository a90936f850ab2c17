namespace Concentric.Engine;

/// <summary>What the host platform supplies to the game, each behind an interface.</summary>
public sealed class PlatformServices
{
    /// <summary>The store key of the install's identifier.</summary>
    public const string INSTALL_ID_KEY = "install_id";

    private IPreferenceStore? _preferences;

    public PlatformServices(string dataFolder)
    {
        DataFolder = dataFolder;
    }

    /// <summary>The per-user folder for the store, the log and the local SDK files.</summary>
    public string DataFolder { get; }

    /// <summary>Where sound goes; silent until a host opens a device.</summary>
    public IAudioBackend Audio { get; set; } = new SilentAudioBackend();

    public IReachability Reachability { get; set; } = new SystemReachability();

    /// <summary>Haptic impacts; a desktop has no motor, so they shake a view of the game instead.</summary>
    public IHaptics Haptics { get; set; } = new ShakeHaptics();

    /// <summary>Opens web addresses; none until a host that has a browser puts one in place.</summary>
    public IAddressLauncher? AddressLauncher { get; set; }

    /// <summary>The language the player set for the device.</summary>
    public ISystemLanguage SystemLanguage { get; set; } = new LocaleSystemLanguage();

    /// <summary>The system clipboard; none where the host has no clipboard.</summary>
    public IClipboard? Clipboard { get; set; }

    /// <summary>What a bug report says of the machine; a host with a window adds its graphics.</summary>
    public ISystemInformation SystemInformation { get; set; } = new RuntimeSystemInformation();

    /// <summary>The desktop's notifications; the log until a host attaches a notification service.</summary>
    public ISystemNotifier Notifier { get; set; } = new LogNotifier();

    /// <summary>
    /// The install's identifier: random, made on first use and kept in the store; never taken from the
    /// hardware.
    /// </summary>
    public string DeviceId
    {
        get
        {
            var stored = Preferences.GetString(INSTALL_ID_KEY, "");
            if (stored.Length == 32 && stored.All(char.IsAsciiHexDigitLower))
            {
                return stored;
            }

            var id = Guid.NewGuid().ToString("N");
            Preferences.SetString(INSTALL_ID_KEY, id);
            return id;
        }
    }

    /// <summary>The preference store; a file in <see cref="DataFolder"/> unless a host puts another in place.</summary>
    public IPreferenceStore Preferences
    {
        get => _preferences ??= new FilePreferenceStore(DataFolder);
        set => _preferences = value;
    }

    /// <summary>
    /// Opens a web address in the system's browser, once <see cref="SafeAddress"/> accepts it; anything
    /// else is refused with a warning, so that no text from outside can make the opener run something else.
    /// </summary>
    public bool OpenAddress(string? address)
    {
        if (!SafeAddress.TryNormalize(address, out var normalized, out var problem))
        {
            Log.Warning($"Address not opened: {problem}");
            return false;
        }

        if (AddressLauncher == null)
        {
            Log.Warning($"Address not opened: this platform has no browser to open '{normalized}'");
            return false;
        }

        if (!AddressLauncher.Launch(normalized))
        {
            Log.Warning($"Address not opened: the system opener did not start for '{normalized}'");
            return false;
        }

        Log.Info($"Opened '{normalized}'");
        return true;
    }

    /// <summary>The end-of-frame save; a store nobody opened has nothing to save.</summary>
    public void SaveChangedPreferences() => _preferences?.SaveIfChanged();

    /// <summary>Writes pending changes at once, for pause and quit.</summary>
    public void FlushPreferences() => _preferences?.Flush();

    /// <summary>Returns once the end-of-frame save, which a file store writes on its own thread, is on disk or has failed.</summary>
    public void WaitForPreferenceSave() => (_preferences as FilePreferenceStore)?.WaitForSave();
}
