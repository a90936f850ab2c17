/*
 * Drives a whole headless game through its settings and pause dialogs to check volume and language
 * from the player's tap down to the mixer, the labels and the stored choice. Widgets are worked by
 * real taps, drags and keys, and the outcome is read back from the options, the mixer channels,
 * the preferences or the dialog's texts. The tests on persistence start two games in turn on one
 * data folder: the first must be disposed before the second boots, and the second must show the
 * choice without any further input. The remaining tests use a single game.
 */
using System.Numerics;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Services;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The desktop's own settings: the volume sliders reach the mixer at once and again at the next start,
/// and the language chosen in the settings relabels what is open and is the next start's language.
/// </summary>
public sealed class SettingsVolumeAndLanguageTests : IDisposable
{
    /// <summary>
    /// These channels follow the sound volume, while "Music" follows its own slider and is checked
    /// apart from them.
    /// </summary>
    private static readonly string[] _effects = { "UI", "Battle", "Sound" };

    /// <summary>
    /// A fresh name for each test instance keeps runs apart, while two games within one test share
    /// it, so the second finds what the first stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "concentric-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never hand the folder to a game, and deleting a missing directory throws, hence
    /// the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Expects the effects channels at one level, the music at another and the master at exactly 1,
    /// so it suits only games whose mixer has no authored levels below 1. The channels get a small
    /// tolerance because a percentage turned into a float need not be exact.
    /// </summary>
    private static void AssertLevels(OptionsGame game, float effects, float music)
    {
        foreach (var channel in _effects)
        {
            Assert.True(MathF.Abs(game.Mixer.Channel(channel).Volume - effects) < 1e-4f, $"{channel} at {game.Mixer.Channel(channel).Volume}, not {effects}");
        }

        Assert.True(MathF.Abs(game.Mixer.Channel("Music").Volume - music) < 1e-4f, $"Music at {game.Mixer.Channel("Music").Volume}, not {music}");
        Assert.Equal(1f, game.Mixer.Master.Volume);
    }

    /// <summary>
    /// Puts the pointer on the widget's centre and runs one frame, so that the widget is under the
    /// mouse before a key is pressed.
    /// </summary>
    private static void Hover(OptionsGame game, Component widget)
    {
        game.Host.Input.PointerMove(0, DrawList.WorldRect(widget.SceneObject, out _).Center);
        game.Host.Step();
    }

    [Fact]
    public void The_volume_sliders_set_the_mixer_at_once_and_the_next_start_begins_with_them()
    {
        using (var game = new OptionsGame(dataFolder: _folder))
        {
            AssertLevels(game, 1f, 1f);
            var dialog = game.OpenSettings<SettingsDialog>();
            // The tap lands a quarter of the way along the track, which gives 25 in the options,
            // "25 %" in the text and 0.25 in the mixer. The music stays at 1.
            game.TapAt(dialog.soundVolumeSlider!, 0.25f);
            Assert.Equal(25, game.Options.SoundVolume);
            Assert.Equal("25 %", dialog.soundVolumeText!.Value);
            AssertLevels(game, 0.25f, 1f);

            var track = DrawList.WorldRect(dialog.soundVolumeSlider!.SceneObject, out _);
            // The drag starts at the present value and ends 40 units off the track's centre line.
            // It still gives 75, so the horizontal position alone sets the value.
            game.Host.Drag(new Vector2(track.X + 0.25f * track.Width, track.Center.Y), new Vector2(track.X + 0.75f * track.Width, track.Center.Y + 40f));
            Assert.Equal(75, game.Options.SoundVolume);
            AssertLevels(game, 0.75f, 1f);

            // An arrow key moves the slider by 5: from 75, two steps left and one right give 70.
            Hover(game, dialog.soundVolumeSlider);
            game.Host.PressKey(KeyCode.Left);
            game.Host.PressKey(KeyCode.Left);
            game.Host.PressKey(KeyCode.Right);
            Assert.Equal(70, game.Options.SoundVolume);
            Assert.Equal("70 %", dialog.soundVolumeText.Value);

            // Off its left end the slider stops at nothing.
            var music = DrawList.WorldRect(dialog.musicVolumeSlider!.SceneObject, out _);
            game.Host.Drag(music.Center, new Vector2(music.X - 200f, music.Center.Y));
            Assert.Equal(0, game.Options.MusicVolume);
            Assert.Equal("0 %", dialog.musicVolumeText!.Value);
            AssertLevels(game, 0.7f, 0f);

            // Keys reach only the slider under the mouse.
            Hover(game, dialog.soundToggle!);
            game.Host.PressKey(KeyCode.Right);
            Assert.Equal((70, 0), (game.Options.SoundVolume, game.Options.MusicVolume));
            // The stored text is read while the game still runs, so the options must be written as
            // they change and not at shutdown.
            Assert.Contains("\"SoundVolume\":70", game.StoredOptions, StringComparison.Ordinal);
            Assert.Contains("\"MusicVolume\":0", game.StoredOptions, StringComparison.Ordinal);
            Assert.Empty(game.Events(SettingsDialog.EVENT));
        }

        using (var again = new OptionsGame(dataFolder: _folder))
        {
            // Checked before any dialog is opened, so the levels have to come from the start
            // itself and not from a slider setting its value.
            AssertLevels(again, 0.7f, 0f);
            var dialog = again.OpenSettings<SettingsDialog>();
            Assert.Equal((70f, 0f), (dialog.soundVolumeSlider!.Value, dialog.musicVolumeSlider!.Value));
            Assert.Equal(("70 %", "0 %"), (dialog.soundVolumeText!.Value, dialog.musicVolumeText!.Value));
        }
    }

    [Fact]
    public void The_volumes_scale_the_channels_authored_levels()
    {
        // Channel level is authored level times option: UI is 0.5 × 50 % = 0.25 and Music 0.5 × 40
        // % = 0.2. Sound is missing from the list and counts as 1, which gives 0.5. The master
        // keeps its 0.8, since neither option touches it. The resource has to be replaced before
        // the boot for the mixer to start with it.
        using var game = new OptionsGame(
            options: """{"Sound":true,"Music":true,"Vibration":true,"DarkMode":false,"SoundVolume":50,"MusicVolume":40}""",
            beforeBoot: host => host.Runtime.Resources.SetText("settings/GameAudioSettings", """
                { "audioMixer": [ { "name": "Master", "volume": 0.8 }, { "name": "UI", "volume": 0.5 }, { "name": "Music", "volume": 0.5 } ],
                  "battleChannel": "Battle", "master": "Master", "musicChannel": "Music", "soundChannel": "Sound", "uiChannel": "UI" }
                """));

        Assert.Equal(0.25f, game.Mixer.Channel("UI").Volume, 4);
        Assert.Equal(0.5f, game.Mixer.Channel("Sound").Volume, 4);
        Assert.Equal(0.2f, game.Mixer.Channel("Music").Volume, 4);
        Assert.Equal(0.8f, game.Mixer.Master.Volume, 4);
        var dialog = game.OpenSettings<SettingsDialog>();
        // A full slider brings the music back to its authored 0.5, not to 1.
        game.TapAt(dialog.musicVolumeSlider!, 1f);
        Assert.Equal(0.5f, game.Mixer.Channel("Music").Volume, 4);
        Assert.Equal(0.8f, game.Mixer.Master.Volume, 4);
    }

    /// <summary>
    /// Finds a label by its string id rather than by its place in the tree, hidden ones included.
    /// It throws if the id is absent, and expects the text on the same object as the localized
    /// item.
    /// </summary>
    private static Text Labelled(SceneObject root, string id) =>
        root.GetComponentsInChildren<LocalizedItem>(includeInactive: true).First(item => item.StringId == id).SceneObject.GetComponent<Text>()!;

    [Fact]
    public void Each_step_of_the_language_picker_relabels_the_open_dialog_and_the_hud_round_the_ten_languages()
    {
        using var game = new OptionsGame();
        // Expected texts come from the locale resources themselves, keyed by language and then by
        // string id, so a changed translation does not break the test.
        var texts = LocaleFile.LoadAll(game.Host.Runtime.Resources)
            .ToDictionary(file => file.Key, file => file.Value!.ToDictionary(entry => entry.LocaleId, entry => entry.Text));
        var dialog = game.OpenSettings<SettingsDialog>();
        var title = Labelled(dialog.SceneObject, LocaleConst.SETTINGS);
        var restart = Labelled(dialog.SceneObject, LocaleConst.RESTART);
        var best = Labelled(game.Hud.SceneObject, LocaleConst.BEST_SCORE);
        var order = LocaleService.LANGUAGES.Select(language => language.Name).ToList();

        // A full round forward ends at the language it began with, so the round backward can count
        // from the same place.
        foreach (var (step, button) in new[] { (1, dialog.nextLanguageButton!), (-1, dialog.previousLanguageButton!) })
        {
            for (var i = 1; i <= order.Count; i++)
            {
                game.Tap(button);
                // The remainder of a negative number is negative in C#, so the count is added
                // before the second remainder. With ten languages, the first step back gives -1,
                // then 9, the last language; the tenth gives 0 again. The formula takes the game
                // to start in the first language of the list.
                var language = order[((i * step) % order.Count + order.Count) % order.Count];
                var file = texts[language];
                // The preference is checked after each tap, as the choice is stored at once and
                // not when the dialog closes.
                Assert.Equal(language, game.Host.Runtime.Platform.Preferences.GetString("language", ""));
                Assert.Equal(file[LocaleConst.SETTINGS], title.Value);
                Assert.Equal(file[LocaleConst.RESTART], restart.Value);
                Assert.Equal(file[LocaleConst.BEST_SCORE], best.Value);
                // LANGUAGE_NAMES runs parallel to LANGUAGES, so the index of one serves the other,
                // and the name is shown in the chosen language's own words.
                Assert.Equal(file[OptionsDialog.LANGUAGE_NAMES[order.IndexOf(language)].NameId], dialog.languageText!.Value);
            }
        }

        Assert.Empty(game.Events(SettingsDialog.EVENT));
    }

    [Fact]
    public void A_language_chosen_elsewhere_while_the_dialog_is_open_shows_in_its_picker()
    {
        using var game = new OptionsGame(pause: true);
        var dialog = game.OpenSettings<PauseDialog>();
        var locale = (ILocaleService)Concentric.Core.App.GetInjectionBinding(typeof(ILocaleService))!;
        // The service is called directly, past the dialog's own buttons, so the picker can only
        // show the change by hearing of it.
        locale.SetLanguage("Turkish", null);
        Assert.Equal("Türkçe", dialog.languageText!.Value);

        // The picker steps on from there.
        game.Tap(dialog.nextLanguageButton!);
        Assert.Equal("ไทย", dialog.languageText.Value);
        Assert.Equal("Thai", locale.CurrentLanguage);
    }

    [Fact]
    public void The_language_chosen_in_the_settings_is_the_language_of_the_next_start()
    {
        using (var game = new OptionsGame(dataFolder: _folder))
        {
            var dialog = game.OpenSettings<SettingsDialog>();
            // Two steps forward from the first language reach German.
            game.Tap(dialog.nextLanguageButton!);
            game.Tap(dialog.nextLanguageButton!);
            Assert.Equal("Deutsch", dialog.languageText!.Value);
            Assert.Equal("Einstellungen", Labelled(dialog.SceneObject, LocaleConst.SETTINGS).Value);
        }

        using var again = new OptionsGame(dataFolder: _folder);
        // The HUD is checked before the settings are opened, which shows that the start applied
        // the language and not the dialog.
        Assert.Equal("Höchste Punktzahl", Labelled(again.Hud.SceneObject, LocaleConst.BEST_SCORE).Value);
        var reopened = again.OpenSettings<SettingsDialog>();
        Assert.Equal("Deutsch", reopened.languageText!.Value);
        Assert.Equal("Einstellungen", Labelled(reopened.SceneObject, LocaleConst.SETTINGS).Value);
        // The log carries the language's internal name, "German", where the picker shows
        // "Deutsch".
        Assert.True(again.Host.LogCapture.Contains(LocaleService.LANGUAGE_CHANGED_MESSAGE + "German", LogLevel.Info));
    }
}
