/*
 * Names the stages a service reports while its subsystem waits for it.
 */
namespace Concentric.Core;

public enum ServiceStatus
{
    Offline = 0,
    Ready = 1,
    Running = 2,
}
