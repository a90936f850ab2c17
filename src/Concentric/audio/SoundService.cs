using Concentric.Core;

namespace Concentric.Audio;

/// <summary>Plays the game's sound effects.</summary>
[InjectionAlias(typeof(ISoundService))]
public class SoundService : Service, ISoundService
{
}
