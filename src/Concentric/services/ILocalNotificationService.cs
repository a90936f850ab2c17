using Concentric.Core;

namespace Concentric.Services;

public interface ILocalNotificationService : IService
{
}
