/*
 * Defines a service's lifecycle: Initialize supplies the dispatcher that Service.Run subscribes
 * through.
 */
namespace Concentric.Core;

public interface IService
{
    bool IsPaused { get; set; }

    ServiceStatus GetStatus();

    void Initialize(INotificationDispatcher notificationDispatcher);

    void Pause(bool paused);

    void Run();
}
