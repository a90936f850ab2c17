using Concentric.Core;

namespace Concentric.Audio;

/// <summary>The sound effects' pool and pitch progression.</summary>
public class SoundSettings : ISettings
{
}
