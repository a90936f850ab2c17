using Concentric.Core;

namespace Concentric.Data;

public interface IPreferenceService : IService
{
}
