using Concentric.Core;

namespace Concentric.UI;

public interface IDialogsService : IService
{
}
