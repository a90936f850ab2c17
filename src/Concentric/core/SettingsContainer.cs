/*
 * Turns an optional list of authored settings into one object per kind, with defaults filling the
 * gaps. The owner assigns allSettings and then calls FinalizeSettings, which looks each kind up
 * through First, or hands over to CreateDefault when there is no list at all. Both routes end in
 * BuildActiveSettings, so the typed properties and ActiveSettings refer to the same instances.
 * Until one of them has run, the typed properties are null and ActiveSettings is empty.
 */
using Concentric.Audio;
using Concentric.Engine;
using Concentric.Game;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Core;

/// <summary>
/// Collects the authored settings, gives every kind that was not provided its defaults, and exposes the
/// set as typed properties and as one ordered list.
/// </summary>
public sealed class SettingsContainer : Component
{
    /// <summary>The authored settings; may be absent.</summary>
    public List<ISettings>? allSettings;

    public List<ISettings> ActiveSettings { get; set; } = new();

    public ApplicationSettings AppSettings { get; set; } = null!;

    public GameSettings GameSettings { get; set; } = null!;

    public UiSystemSettings UiSystemSettings { get; set; } = null!;

    public TutorialSettings TutorialSettings { get; set; } = null!;

    public GameAudioSettings GameAudioSettings { get; set; } = null!;

    public LocalNotificationSettings LocalNotificationSettings { get; set; } = null!;

    public SoundSettings SoundSettings { get; set; } = null!;

    public VFXSettings VFXSettings { get; set; } = null!;

    protected override void Awake() => SceneObject.DontDestroyOnLoad();

    public void FinalizeSettings()
    {
        // Only a null list takes this shortcut. An empty list goes through the lookups below,
        // where each one falls back to its default.
        if (allSettings == null)
        {
            CreateDefault();
            return;
        }

        AppSettings = First<ApplicationSettings>() ?? new ApplicationSettings();
        GameSettings = First<GameSettings>() ?? new GameSettings();
        // The authored file holds a wrapper asset, so its inner data is taken out here. A missing
        // asset and an asset with null data both end in the defaults.
        UiSystemSettings = First<UiSystemSettingsAsset>()?.data ?? new UiSystemSettings();
        TutorialSettings = First<TutorialSettings>() ?? new TutorialSettings();
        GameAudioSettings = First<GameAudioSettings>() ?? new GameAudioSettings();
        LocalNotificationSettings = First<LocalNotificationSettings>() ?? new LocalNotificationSettings();
        SoundSettings = First<SoundSettings>() ?? new SoundSettings();
        VFXSettings = First<VFXSettings>() ?? new VFXSettings();
        BuildActiveSettings();
    }

    public void CreateDefault()
    {
        AppSettings = new ApplicationSettings();
        GameSettings = new GameSettings();
        UiSystemSettings = new UiSystemSettings();
        TutorialSettings = new TutorialSettings();
        GameAudioSettings = new GameAudioSettings();
        LocalNotificationSettings = new LocalNotificationSettings();
        SoundSettings = new SoundSettings();
        VFXSettings = new VFXSettings();
        BuildActiveSettings();
    }

    /// <summary>Exact class only: a subclass of a kind is not taken for it.</summary>
    private T? First<T>() where T : class, ISettings
    {
        // The first match in list order wins, so a second entry of the same kind is ignored.
        foreach (var settings in allSettings!)
        {
            if (settings != null && settings.GetType() == typeof(T))
            {
                return (T)settings;
            }
        }

        return null;
    }

    /// <summary>
    /// Builds a new list in a fixed order from the current properties. Replacing a property
    /// afterwards does not change the list until this runs again.
    /// </summary>
    private void BuildActiveSettings() => ActiveSettings = new List<ISettings>
    {
        AppSettings, GameSettings, UiSystemSettings, TutorialSettings,
        GameAudioSettings, LocalNotificationSettings, SoundSettings, VFXSettings,
    };
}
