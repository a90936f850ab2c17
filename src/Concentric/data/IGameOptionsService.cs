using Concentric.Core;

namespace Concentric.Data;

public interface IGameOptionsService : IService
{
}
