/*
 * Defines the lifecycle, pause state and status of a subsystem and gives access to its services.
 */
namespace Concentric.Core;

public interface ISubsystem
{
    bool IsPaused { get; set; }

    void Control();

    IEnumerable<IService> GetAllServices();

    SubsystemStatus GetStatus();

    void Initialize(INotificationDispatcher notificationDispatcher);

    void Pause(bool paused);

    void Run();

    void StartSubsystem();
}
