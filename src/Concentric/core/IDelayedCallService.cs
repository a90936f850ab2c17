/*
 * Queues callbacks to run later and withdraws them by the same delegate.
 */
namespace Concentric.Core;

public interface IDelayedCallService : IService
{
    void DelayedCall(float delay, Action callback, bool checkNull);

    void DoInMainThread(Action callback);

    void RemoveDelayedCallsTo(Action callback);
}
