/*
 * Names the stages a subsystem reports, from Offline through to Controlling.
 */
namespace Concentric.Core;

public enum SubsystemStatus
{
    Offline = 0,
    NotReady = 1,
    Ready = 2,
    Started = 3,
    Running = 4,
    Controlling = 5,
}
