using System.Globalization;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Integration;
using Concentric.Services;

namespace Concentric.UI;

/// <summary>
/// What the settings and the pause dialog share: the four switches, set silently while the dialog opens,
/// and the desktop's own controls, the sound and music volumes, the language, reduced motion and the
/// colour symbols.
/// Each dialog reports its switches under its own event; the desktop's controls report nothing.
/// </summary>
public abstract class OptionsDialog : BaseViewController
{
    /// <summary>The language table's names in its order, each with the id of its own name.</summary>
    public static readonly IReadOnlyList<(string Language, string NameId)> LANGUAGE_NAMES = new[]
    {
        ("English", LocaleConst.LANGUAGE_ENGLISH),
        ("Russian", LocaleConst.LANGUAGE_RUSSIAN),
        ("German", LocaleConst.LANGUAGE_GERMAN),
        ("Spanish", LocaleConst.LANGUAGE_SPANISH),
        ("French", LocaleConst.LANGUAGE_FRENCH),
        ("Spanish(LATAM)", LocaleConst.LANGUAGE_SPANISH_LATAM),
        ("Portuguese", LocaleConst.LANGUAGE_PORTUGUESE),
        ("Portuguese(BR)", LocaleConst.LANGUAGE_PORTUGUESE_BR),
        ("Turkish", LocaleConst.LANGUAGE_TURKISH),
        ("Thai", LocaleConst.LANGUAGE_THAI),
    };

    [Inject] protected IPlayerDataService _playerDataService = null!;
    [Inject] protected IGameOptionsService _gameOptionsService = null!;
    [Inject] protected ILocaleService _localeService = null!;
    [Inject] protected ApplicationSettings _applicationSettings = null!;

    public Toggle? soundToggle;
    public Toggle? musicToggle;
    public Toggle? vibrationToggle;
    public Toggle? reducedMotionToggle;
    public Toggle? usageStatisticsToggle;
    public Toggle? colorSymbolsToggle;
    public Slider? soundVolumeSlider;
    public Slider? musicVolumeSlider;
    public Text? soundVolumeText;
    public Text? musicVolumeText;
    public Button? previousLanguageButton;
    public Button? nextLanguageButton;
    public Text? languageText;
    public Button? backButton;
    public Button? restartButton;
    public Button? policyButton;

    protected bool _isInited;

    protected static IAnalyticsService Analytics => IntegrationSubsystem.Instance.AnalyticsService;

    /// <summary>The dark-theme switch, under the name each dialog gives it.</summary>
    protected abstract Toggle? DarkThemeToggle { get; }

    protected override void OnAppInitialized()
    {
        base.OnAppInitialized();
        backButton?.OnClick.AddListener(OnBackButtonClick);
        restartButton?.OnClick.AddListener(OnRestartButtonClick);
        policyButton?.OnClick.AddListener(OnPolicyClick);
        soundToggle?.OnValueChanged.AddListener(OnSoundToggleChanged);
        musicToggle?.OnValueChanged.AddListener(OnMusicToggleChanged);
        vibrationToggle?.OnValueChanged.AddListener(OnVibrationToggleChanged);
        DarkThemeToggle?.OnValueChanged.AddListener(OnDarkThemeChanged);
        reducedMotionToggle?.OnValueChanged.AddListener(OnReducedMotionToggleChanged);
        usageStatisticsToggle?.OnValueChanged.AddListener(OnUsageStatisticsToggleChanged);
        colorSymbolsToggle?.OnValueChanged.AddListener(OnColorSymbolsToggleChanged);
        soundVolumeSlider?.OnValueChanged.AddListener(OnSoundVolumeChanged);
        musicVolumeSlider?.OnValueChanged.AddListener(OnMusicVolumeChanged);
        previousLanguageButton?.OnClick.AddListener(() => StepLanguage(-1));
        nextLanguageButton?.OnClick.AddListener(() => StepLanguage(1));
        // A language chosen elsewhere while the dialog is open shows in the picker too.
        Subscribe(NotificationType.LanguageChanged, (_, _) => ShowLanguage());
    }

    /// <summary>Writes the current options into the controls; their change handlers see that the dialog is not ready and do nothing.</summary>
    protected void ShowOptions()
    {
        SetToggle(soundToggle, _gameOptionsService.Sound);
        SetToggle(musicToggle, _gameOptionsService.Music);
        SetToggle(vibrationToggle, _gameOptionsService.Vibration);
        SetToggle(DarkThemeToggle, _gameOptionsService.DarkMode);
        SetToggle(reducedMotionToggle, _gameOptionsService.ReducedMotion);
        SetToggle(usageStatisticsToggle, _gameOptionsService.UsageStatistics);
        SetToggle(colorSymbolsToggle, _gameOptionsService.ColorSymbols);
        SetSlider(soundVolumeSlider, _gameOptionsService.SoundVolume);
        SetSlider(musicVolumeSlider, _gameOptionsService.MusicVolume);
        ShowVolume(soundVolumeText, _gameOptionsService.SoundVolume);
        ShowVolume(musicVolumeText, _gameOptionsService.MusicVolume);
        ShowLanguage();
    }

    public abstract void OnBackButtonClick();

    public abstract void OnRestartButtonClick();

    public void OnSoundToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "sound_on" : "sound_off");
            _gameOptionsService.Sound = value;
        }
    }

    public void OnMusicToggleChanged(bool value)
    {
        if (_isInited)
        {
            Report(value ? "music_on" : "music_off");
            _gameOptionsService.Music = value;
        }
    }

    public abstract void OnVibrationToggleChanged(bool value);

    protected abstract void OnDarkThemeChanged(bool value);

    protected abstract void OnPolicyClick();

    /// <summary>The dialog's own analytics event with one action.</summary>
    protected abstract void Report(string action);

    public void OnReducedMotionToggleChanged(bool value)
    {
        if (_isInited)
        {
            _gameOptionsService.ReducedMotion = value;
        }
    }

    /// <summary>Off, the two analytics destinations keep nothing more, and say nothing in the log; no event tells of the switch.</summary>
    public void OnUsageStatisticsToggleChanged(bool value)
    {
        if (_isInited)
        {
            _gameOptionsService.UsageStatistics = value;
            Analytics.SetUsageStatistics(value);
        }
    }

    public void OnColorSymbolsToggleChanged(bool value)
    {
        if (_isInited)
        {
            _gameOptionsService.ColorSymbols = value;
        }
    }

    public void OnSoundVolumeChanged(float value)
    {
        if (_isInited)
        {
            _gameOptionsService.SoundVolume = (int)MathF.Round(value);
            ShowVolume(soundVolumeText, _gameOptionsService.SoundVolume);
        }
    }

    public void OnMusicVolumeChanged(float value)
    {
        if (_isInited)
        {
            _gameOptionsService.MusicVolume = (int)MathF.Round(value);
            ShowVolume(musicVolumeText, _gameOptionsService.MusicVolume);
        }
    }

    /// <summary>The next or the previous language of the table, round at its ends; it is stored as the next start's language too.</summary>
    public void StepLanguage(int step)
    {
        if (!_isInited)
        {
            return;
        }

        var index = LanguageIndex(_localeService.CurrentLanguage);
        var next = LANGUAGE_NAMES[((index + step) % LANGUAGE_NAMES.Count + LANGUAGE_NAMES.Count) % LANGUAGE_NAMES.Count].Language;
        _localeService.SetLanguage(next, null);
    }

    protected void OpenPrivacyPolicy() => Runtime.Platform.OpenAddress(_applicationSettings.privacyPolicyLink);

    protected static void SetToggle(Toggle? toggle, bool value) => toggle?.SetIsOnWithoutNotify(value);

    private static void SetSlider(Slider? slider, int percent) => slider?.SetValueWithoutNotify(percent);

    private static void ShowVolume(Text? label, int percent)
    {
        if (label != null)
        {
            label.Value = percent.ToString(CultureInfo.InvariantCulture) + " %";
        }
    }

    private void ShowLanguage()
    {
        if (languageText == null)
        {
            return;
        }

        var nameId = LANGUAGE_NAMES[Math.Max(0, LanguageIndex(_localeService.CurrentLanguage))].NameId;
        if (languageText.SceneObject.GetComponent<LocalizedItem>() is { } item)
        {
            item.StringId = nameId;
        }

        languageText.Value = _localeService.GetString(nameId);
    }

    private static int LanguageIndex(string language)
    {
        for (var i = 0; i < LANGUAGE_NAMES.Count; i++)
        {
            if (LANGUAGE_NAMES[i].Language == language)
            {
                return i;
            }
        }

        return -1;
    }
}
