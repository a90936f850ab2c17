using System.Collections;
using Concentric.Engine;

namespace Concentric.Core;

/// <summary>
/// A group of services on the "App" object. It creates its services when it is added, hands them the
/// dispatcher, and follows them through Ready and Running.
/// </summary>
public abstract class Subsystem : Component, ISubsystem
{
    protected INotificationDispatcher? _notificationDispatcher;
    protected SubsystemStatus _status = SubsystemStatus.Offline;

    protected List<IService> Services { get; } = new();

    public virtual bool IsPaused { get; set; }

    public virtual SubsystemStatus GetStatus() => _status;

    public virtual void Control() => SetStatus(SubsystemStatus.Controlling);

    public virtual IEnumerable<IService> GetAllServices() => Services;

    public virtual void Initialize(INotificationDispatcher notificationDispatcher)
    {
        _notificationDispatcher = notificationDispatcher;
        foreach (var service in Services)
        {
            service.Initialize(notificationDispatcher);
        }

        StartTask(WaitForServicesStatus(ServiceStatus.Ready, SubsystemStatus.Ready));
    }

    public virtual void Pause(bool paused)
    {
        IsPaused = paused;
        foreach (var service in Services)
        {
            service.Pause(paused);
        }
    }

    public virtual void Run()
    {
        foreach (var service in Services)
        {
            service.Run();
        }

        StartTask(WaitForServicesStatus(ServiceStatus.Running, SubsystemStatus.Running));
    }

    public virtual void StartSubsystem() => SetStatus(SubsystemStatus.Started);

    /// <summary>A hook run after the status becomes NotReady on the first frame.</summary>
    protected virtual void AdditionalStart()
    {
    }

    protected virtual void SetStatus(SubsystemStatus status) => _status = status;

    public void Dispatch(NotificationType notificationType, NotificationParams? notificationParams = null) =>
        _notificationDispatcher?.Dispatch(notificationType, notificationParams);

    /// <summary>Adds a service to the "App" object and to this subsystem's list.</summary>
    protected T AddService<T>() where T : Service, new()
    {
        var service = SceneObject.AddComponent<T>();
        Services.Add(service);
        return service;
    }

    protected override void Start()
    {
        SetStatus(SubsystemStatus.NotReady);
        AdditionalStart();
    }

    private IEnumerator WaitForServicesStatus(ServiceStatus status, SubsystemStatus subsystemStatusToSet)
    {
        yield return new VerifyServiceStatus(status, Services);
        SetStatus(subsystemStatusToSet);
    }
}
