using System.Numerics;
using System.Text.Json;
using Concentric.Core;
using Concentric.Data;
using Concentric.Engine;
using Concentric.Engine.Hosting;
using Concentric.Integration;
using Concentric.Tests.Support;
using Concentric.UI;

namespace Concentric.Tests.UI;

/// <summary>
/// The running game at ten frames a second with its house ads loaded (or failing, as told), for the
/// dialogs of play: shows them as the game flow asks for them, taps their buttons through the router,
/// and reads back what reached the analytics file and the ads' log.
/// </summary>
public sealed class PlayDialogsFixture : IDisposable
{
    public const double FRAME = 0.1;

    /// <summary>Ad settings under which no load ever succeeds.</summary>
    public const string FAILING_ADS =
        """{ "InterstitialAdUnitId": "i", "RewardedAdUnitId": "r", "BannerAdUnitId": "b", "loadInterstitialOnStart": false, "loadRewardedOnStart": true, "houseAdLoadFailureRate": 1 }""";

    private static readonly HashSet<string> _dialogEvents = new(StringComparer.Ordinal) { PopUpEvent.NAME, "booster", HelpDialog.EVENT_NAME };

    public PlayDialogsFixture(string? integrationSettings = null, Action<HeadlessHost>? beforeBoot = null)
    {
        Host = GameHost.StartRunning(host =>
        {
            if (integrationSettings != null)
            {
                host.Runtime.Resources.SetText("IntegrationSettings", integrationSettings);
            }

            beforeBoot?.Invoke(host);
        }, new HeadlessOptions { FrameSeconds = FRAME });
        Dialogs = (DialogsService)App.Get(typeof(DialogsService))!;
        Ads = (AdsService)IntegrationSubsystem.Instance.AdsService;
        Network = (HouseAdNetwork)Ads.Network;
        Host.RunUntil(() => SceneObject.Find("GameLoader") == null && Dialogs.UiLocker == null, 200, "start-up over");
        if (integrationSettings == null)
        {
            Host.RunUntil(Ads.IsRewardVideoReady, 200, "a rewarded ad loaded");
        }
        else
        {
            Host.RunUntil(() => Network.LoadRequests.Count >= 2, 200, "two rewarded loads tried");
        }
    }

    public HeadlessHost Host { get; }

    public DialogsService Dialogs { get; }

    public AdsService Ads { get; }

    public HouseAdNetwork Network { get; }

    public PlayerDataService Data => (PlayerDataService)App.Get(typeof(PlayerDataService))!;

    public IGameOptionsService Options => (IGameOptionsService)App.GetInjectionBinding(typeof(IGameOptionsService))!;

    public void Dispose() => Host.Dispose();

    /// <summary>Asks for the view as the game flow does and steps until it has opened.</summary>
    public T Show<T>(ViewName name, object? data = null) where T : BaseViewController
    {
        App.Instance.Dispatch(NotificationType.ShowView, ShowViewNotificationParams.Get(name, ViewCreationOptions.None, data));
        var view = (T)Dialogs.GetLastDialog()!;
        Host.RunUntil(() => view.Visibility == ViewVisibility.Visible, 30, $"{name} open");
        return view;
    }

    public void Tap(Component widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, $"{widget.SceneObject.Name} is not on screen");
        Host.Click(DrawList.WorldRect(widget.SceneObject, out _).Center);
    }

    /// <summary>A tap on the shroud, beside every dialog's card.</summary>
    public void TapBeside() => Host.Click(new Vector2(40f, 960f));

    /// <summary>The close button of the house ad on screen.</summary>
    public void CloseAd()
    {
        var node = SceneObject.Find(HouseAdViews.OVERLAY_NAME)!.FindChild(HouseAdViews.CARD_NAME + "/" + HouseAdViews.CLOSE_NAME)!;
        Host.Click(Vector2.Transform(node.LocalRect.Center, node.LocalToWorld));
    }

    public void CloseAdIfShown()
    {
        if (Network.Showing != null)
        {
            CloseAd();
        }
    }

    /// <summary>Plays the clock on to a game time, a frame at a time.</summary>
    public void AdvanceTo(double gameSeconds)
    {
        while (Host.Runtime.Time.GameTimeExact < gameSeconds - 1e-6)
        {
            Host.Step();
        }
    }

    public bool IsOpen(ViewName name) => Dialogs.GetOpenedDialogByName(name) is BaseViewController { IsClosing: false };

    /// <summary>
    /// The events of the dialogs as the analytics file holds them, in order: "name key=value ...";
    /// unless told otherwise, after the buffered ones have been sent.
    /// </summary>
    public List<string> Events(bool flush = true)
    {
        if (flush)
        {
            AppMetricaExt.Instance.SendEventsBuffer();
        }

        var file = Path.Combine(Host.DataFolder, "analytics", LocalAppMetricaSdk.FILE_NAME);
        if (!File.Exists(file))
        {
            return new List<string>();
        }

        return File.ReadAllLines(file)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => _dialogEvents.Contains(e.GetProperty("event").GetString()!))
            .Select(e => e.GetProperty("event").GetString() + " " + string.Join(" ", e.GetProperty("params").EnumerateObject()
                .Select(p => p.Name + "=" + (p.Value.GetProperty("value") is { ValueKind: JsonValueKind.String } s ? s.GetString() : p.Value.GetProperty("value").GetRawText()))))
            .ToList();
    }

    /// <summary>The video requests the ads service was asked for, as its log names them.</summary>
    public List<string> VideoRequests() => Host.LogCapture.Messages()
        .Where(m => m.StartsWith("[ADS] -> Try show video ad: ", StringComparison.Ordinal))
        .Select(m => m["[ADS] -> Try show video ad: ".Length..])
        .ToList();
}
