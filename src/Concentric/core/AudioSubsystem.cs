/*
 * Adds the sound and music services in Awake and keeps what AddService returns; both properties
 * are null before then.
 */
using Concentric.Audio;

namespace Concentric.Core;

public sealed class AudioSubsystem : Subsystem
{
    public SoundService SoundService { get; private set; } = null!;

    public MusicService MusicService { get; private set; } = null!;

    protected override void Awake()
    {
        SoundService = AddService<SoundService>();
        MusicService = AddService<MusicService>();
    }
}
