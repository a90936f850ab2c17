using Concentric.Core;

namespace Concentric.Data;

/// <summary>The player's options; every set stores the options at once and announces the change.</summary>
public interface IGameOptionsService : IService
{
    bool Sound { get; set; }

    bool Music { get; set; }

    bool Vibration { get; set; }

    bool DarkMode { get; set; }

    /// <summary>0 to 100; announced with <see cref="NotificationType.SoundVolumeChanged"/>.</summary>
    int SoundVolume { get; set; }

    /// <summary>0 to 100; announced with <see cref="NotificationType.MusicVolumeChanged"/>.</summary>
    int MusicVolume { get; set; }

    bool ReducedMotion { get; set; }

    /// <summary>Whether the local usage statistics are kept; absent from stored options means on.</summary>
    bool UsageStatistics { get; set; }

    /// <summary>Rings, swatches and the new colour's card mark each colour with its own shape.</summary>
    bool ColorSymbols { get; set; }
}
