/*
 * Starts a game on settings texts planted in the set-up callback, so the audio system and services
 * read them while coming up. The single test then checks where those values end up: in mixer
 * volumes, in the channel of each played source and in the loaded clip list. A log capture on the
 * host shows the clip that could not be loaded.
 */
using Concentric.Audio;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Tests.Support;

namespace Concentric.Tests.Audio;

public class AudioSettingsTests
{
    [Fact]
    public void The_authored_channels_and_levels_route_the_sounds_and_a_missing_clip_file_is_reported()
    {
        using var host = GameHost.StartRunning(host =>
        {
            // The nameless entry at 0.1 must not reach the master, still expected at 1. "Field"
            // has no mixer entry, yet a battle sound must carry that channel name.
            host.Runtime.Resources.SetText("settings/GameAudioSettings", """
                { "audioMixer": [ { "name": "Tunes", "volume": 0.25 }, { "name": "Effects", "volume": 0.5 }, { "name": "", "volume": 0.1 } ],
                  "uiChannel": "Effects", "battleChannel": "Field", "musicChannel": "Tunes" }
                """);
            host.Runtime.Resources.SetText("settings/SoundSettings", """{ "audioClips": [ "sounds/Click", "sounds/Gone", "sounds/Combo" ] }""");
        });
        var mixer = AudioSystem.Current.Mixer;
        var sound = App.Get<SoundService>()!;

        Assert.Equal((0.25f, 0.5f, 1f), (mixer.Channel("Tunes").Volume, mixer.Channel("Effects").Volume, mixer.Master.Volume));
        Assert.Equal("Effects", sound.PlaySound(Sounds.Click, false, false, 1f)!.Channel);
        Assert.Equal("Field", sound.PlaySound(new SceneObject("Spot"), Sounds.Combo, false, 1f)!.Channel);
        Assert.Equal("Tunes", App.Get<MusicService>()!.MainMusicSource.Channel);
        Assert.Equal(new[] { Sounds.Click, Sounds.Combo }, App.Get<SoundSettings>()!.AudioClips.Select(clip => clip.Name));
        Assert.Contains(host.LogCapture.Messages(LogLevel.Warning), message => message.Contains("sounds/Gone"));

        // Without a music clip there is no loop to toggle.
        Assert.Null(sound.MusicSource.Clip);
        App.Get<GameOptionsService>()!.Music = true;
        Assert.False(sound.MusicSource.IsPlaying);
    }
}
