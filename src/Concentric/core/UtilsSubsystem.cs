/*
 * Adds the delayed-call service to its subsystem when the component awakes.
 */
namespace Concentric.Core;

public sealed class UtilsSubsystem : Subsystem
{
    public DelayedCallService DelayedCallService { get; private set; } = null!;

    protected override void Awake() => DelayedCallService = AddService<DelayedCallService>();
}
