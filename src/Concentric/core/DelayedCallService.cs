using Concentric.Engine;

namespace Concentric.Core;

/// <summary>Runs callbacks later on the main thread: after a delay in real time, or at the next frame.</summary>
[InjectionAlias(typeof(IDelayedCallService))]
public class DelayedCallService : Service, IDelayedCallService
{
    public const string UNAVAILABLE_MESSAGE =
        "sorry delaycall listener are unavalible at the moment, please send sms or call again later";

    public readonly List<DelayedCallbackItem> delayedCalls = new();

    /// <summary>The number of queued calls as last counted; for inspection only.</summary>
    public int DalayedCallsCount;

    public void DelayedCall(float delay, Action callback, bool checkNull)
    {
        delayedCalls.Add(new DelayedCallbackItem(Time.RealTime + delay, callback, checkNull));
        DalayedCallsCount = delayedCalls.Count;
    }

    public void DoInMainThread(Action callback)
    {
        delayedCalls.Add(new DelayedCallbackItem(0f, callback, false));
        DalayedCallsCount = delayedCalls.Count;
    }

    public void RemoveDelayedCallsTo(Action callback)
    {
        delayedCalls.RemoveAll(item => item.DelCallback != null && item.DelCallback.Equals(callback));
        DalayedCallsCount = delayedCalls.Count;
    }

    /// <summary>True for none and for a destroyed scene object or component.</summary>
    public static bool IsNull(object? target) => Component.IsGone(target);

    protected override void Update()
    {
        var now = Time.RealTime;
        var index = 0;
        var length = delayedCalls.Count;
        // A callable may queue more calls; the length is read anew before every step.
        while (index < (length = delayedCalls.Count))
        {
            var item = delayedCalls[index];
            if (item.Delay > now)
            {
                index++;
                continue;
            }

            delayedCalls.RemoveAt(index);
            var callback = item.DelCallback;
            if (callback == null || (item.CheckNull && IsNull(callback.Target)))
            {
                Log(UNAVAILABLE_MESSAGE);
                continue;
            }

            callback();
        }

        DalayedCallsCount = length;
    }
}
