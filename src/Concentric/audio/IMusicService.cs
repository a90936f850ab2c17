using Concentric.Core;
using Concentric.Engine;

namespace Concentric.Audio;

/// <summary>Two music tracks, a main and a secondary one, with fades and a switch that pauses both.</summary>
public interface IMusicService : IService
{
    bool IsEnabled { get; set; }

    List<AudioClip> MusicClips { get; set; }

    void PlayMusic(AudioClip clip, bool loop, bool isMain, float volume);

    void PlayMusic(string musicName, bool loop, bool isMain, float volume);

    void StopMusic(bool isMain);
}
