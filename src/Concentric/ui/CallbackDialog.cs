using Concentric.Core;

namespace Concentric.UI;

/// <summary>
/// A dialog that answers its opener yes or no through the callback it was shown with, exactly once:
/// a tap beside it is a no, and a second press while it closes is ignored.
/// </summary>
public abstract class CallbackDialog : BaseViewController
{
    protected Action<bool>? _callback;

    public override void InitWithData(object? data)
    {
        _callback = data as Action<bool>;
        if (_callback == null)
        {
            App.LogError("{0} is shown with a callback taking a bool, not {1}; its answer goes nowhere.", GetType().Name, data?.GetType().Name ?? "nothing");
        }
    }

    public override void OnShroudClicked() => Answer(false);

    protected override void OnReopening() => _callback = null;

    /// <summary>Reports and closes in the dialog's own order; the callback hears the answer last.</summary>
    protected abstract void Report(bool yes);

    protected void Answer(bool yes)
    {
        if (IsClosing)
        {
            return;
        }

        Report(yes);
        _callback?.Invoke(yes);
    }
}
