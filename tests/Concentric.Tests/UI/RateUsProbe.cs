using Concentric.Core;
using Concentric.Data;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>Stands in for the rate-us dialog: keeps what it was opened with, and on closing does what the real one does.</summary>
public class RateUsProbe : BaseViewController
{
    public object? Data { get; private set; }

    public override void InitWithData(object? data) => Data = data;

    protected override void onClosedInternal()
    {
        var player = (IPlayerDataService)App.GetInjectionBinding(typeof(IPlayerDataService))!;
        player.ShowRateUsTimeStamp = TimeUtils.GetTimestamp("s");
        Dispatch(NotificationType.RateUsDialogClosed);
        base.onClosedInternal();
    }
}
