using Concentric.Core;

namespace Concentric.Game;

/// <summary>The ring-removal effects.</summary>
public class VFXSettings : ISettings
{
}
