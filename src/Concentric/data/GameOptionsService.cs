using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Data;

/// <summary>Keeps the player's options: sound, music, vibration, dark theme.</summary>
[InjectionAlias(typeof(IGameOptionsService))]
public class GameOptionsService : Service, IGameOptionsService
{
    [Inject] private IPreferenceService _preferenceService = null!;
    private GameOptions? _gameOptions;

    public GameOptions GameOptionsObject => _gameOptions ??= new GameOptions();

    public bool Sound
    {
        get => GameOptionsObject.Sound;
        set
        {
            GameOptionsObject.Sound = value;
            Dispatch(NotificationType.ToggleSoundState, NotificationParams.Get(value));
            SaveSettings();
        }
    }

    public bool Music
    {
        get => GameOptionsObject.Music;
        set
        {
            GameOptionsObject.Music = value;
            Dispatch(NotificationType.ToggleMusicState, NotificationParams.Get(value));
            SaveSettings();
        }
    }

    public bool Vibration
    {
        get => GameOptionsObject.Vibration;
        set
        {
            GameOptionsObject.Vibration = value;
            SaveSettings();
        }
    }

    public bool DarkMode
    {
        get => GameOptionsObject.DarkMode;
        set
        {
            GameOptionsObject.DarkMode = value;
            SaveSettings();
            Dispatch(NotificationType.DarkThemeSwitch);
        }
    }

    public int SoundVolume
    {
        get => GameOptionsObject.SoundVolume;
        set
        {
            GameOptionsObject.SoundVolume = value;
            Dispatch(NotificationType.SoundVolumeChanged, NotificationParams.Get(GameOptionsObject.SoundVolume));
            SaveSettings();
        }
    }

    public int MusicVolume
    {
        get => GameOptionsObject.MusicVolume;
        set
        {
            GameOptionsObject.MusicVolume = value;
            Dispatch(NotificationType.MusicVolumeChanged, NotificationParams.Get(GameOptionsObject.MusicVolume));
            SaveSettings();
        }
    }

    public bool ReducedMotion
    {
        get => GameOptionsObject.ReducedMotion;
        set
        {
            GameOptionsObject.ReducedMotion = value;
            SaveSettings();
        }
    }

    public bool UsageStatistics
    {
        get => GameOptionsObject.UsageStatistics;
        set
        {
            GameOptionsObject.UsageStatistics = value;
            SaveSettings();
        }
    }

    public bool ColorSymbols
    {
        get => GameOptionsObject.ColorSymbols;
        set
        {
            GameOptionsObject.ColorSymbols = value;
            SaveSettings();
        }
    }

    public override void Run()
    {
        base.Run();
        LoadSettings();

        // Listeners that subscribed before this service ran take the stored state now.
        var options = GameOptionsObject;
        var (sound, music, vibration, darkMode) = (options.Sound, options.Music, options.Vibration, options.DarkMode);
        Sound = sound;
        Music = music;
        Vibration = vibration;
        DarkMode = darkMode;
        Dispatch(NotificationType.SoundVolumeChanged, NotificationParams.Get(options.SoundVolume));
        Dispatch(NotificationType.MusicVolumeChanged, NotificationParams.Get(options.MusicVolume));
    }

    public void SaveSettings()
    {
        _preferenceService.SetString(PreferenceKeys.GAME_OPTIONS, GameOptionsObject.ToJson());
        _preferenceService.Save();
    }

    public void LoadSettings()
    {
        if (!_preferenceService.HasKey(PreferenceKeys.GAME_OPTIONS))
        {
            _gameOptions = new GameOptions();
            SaveSettings();
            return;
        }

        var text = _preferenceService.GetString(PreferenceKeys.GAME_OPTIONS, "");
        if (GameOptions.TryParse(text, out var options, out var problem))
        {
            _gameOptions = options;
            return;
        }

        var copy = DamagedText.KeepAside(Runtime.Platform.DataFolder, PreferenceKeys.GAME_OPTIONS, text);
        LogWarning("The stored options \"{0}\" do not parse ({1}); the defaults are used. A copy is at '{2}'.", PreferenceKeys.GAME_OPTIONS, problem, copy);
        _gameOptions = new GameOptions();
        SaveSettings();
    }
}
