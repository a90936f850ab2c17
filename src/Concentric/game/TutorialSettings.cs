using Concentric.Core;

namespace Concentric.Game;

/// <summary>Tutorial step descriptions, authored for reference.</summary>
public class TutorialSettings : ISettings
{
    public List<string> steps = new();
}
