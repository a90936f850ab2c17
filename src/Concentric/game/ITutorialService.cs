using Concentric.Core;

namespace Concentric.Game;

public interface ITutorialService : IService
{
}
