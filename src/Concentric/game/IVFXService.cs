using Concentric.Core;

namespace Concentric.Game;

public interface IVFXService : IService
{
}
