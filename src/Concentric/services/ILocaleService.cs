using Concentric.Core;

namespace Concentric.Services;

public interface ILocaleService : IService
{
}
