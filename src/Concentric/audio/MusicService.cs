using Concentric.Core;

namespace Concentric.Audio;

/// <summary>Plays the background music.</summary>
[InjectionAlias(typeof(IMusicService))]
public class MusicService : Service, IMusicService
{
}
