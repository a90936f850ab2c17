using Concentric.Core;

namespace Concentric.Data;

public interface IPlayerDataService : IService
{
}
