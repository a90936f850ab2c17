using Concentric.Core;

namespace Concentric.UI;

public interface ILevelLoaderService : IService
{
}
