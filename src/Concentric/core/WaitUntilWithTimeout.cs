using Concentric.Engine;

namespace Concentric.Core;

/// <summary>
/// Waits while the predicate holds, but no longer than the limit in game time; running out of time
/// leaves "Operation timed out" in the result.
/// </summary>
public sealed class WaitUntilWithTimeout : CustomWait
{
    public const string TIMEOUT_MESSAGE = "Operation timed out";

    private readonly Func<bool> _predicate;
    private readonly double _deadline;
    private readonly IOperationResult? _result;

    public WaitUntilWithTimeout(Func<bool> predicate, float timeOutS, IOperationResult? result = null)
    {
        _predicate = predicate;
        _deadline = (EngineRuntime.Current?.Time.GameTimeExact ?? 0) + timeOutS;
        _result = result;
        if (_result != null)
        {
            _result.Error = null;
        }
    }

    public override bool KeepWaiting
    {
        get
        {
            var now = EngineRuntime.Current?.Time.GameTimeExact ?? double.MaxValue;
            if (now < _deadline - FrameTime.EPSILON)
            {
                return _predicate();
            }

            if (_result != null)
            {
                _result.Error = new TimeoutException(TIMEOUT_MESSAGE);
            }

            return false;
        }
    }
}
