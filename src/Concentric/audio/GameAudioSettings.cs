using Concentric.Core;

namespace Concentric.Audio;

/// <summary>The game's audio clips and mixer routing.</summary>
public class GameAudioSettings : ISettings
{
}
